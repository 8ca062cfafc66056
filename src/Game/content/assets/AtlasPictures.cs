using Kelva.Engine;

namespace Kelva.Game.Content.Assets;

/// <summary>
/// Gives images their pictures from one sprite atlas, by sprite name. The atlas loads when the component wakes
/// and arrives a few frames later; until then (and for good when it cannot be loaded) each image keeps what the
/// builder gave it, a flat colour or nothing, so the screen stays usable. A picture with borders is drawn sliced.
/// </summary>
public class AtlasPictures : Behaviour
{
    [Serializable]
    public class Entry
    {
        public Image? image;
        public string sprite = "";
    }

    public string atlasPath = "";
    public List<Entry> entries = new();
    [NonCloned] public SpriteAtlas? atlas;

    /// <summary>Asks for <paramref name="sprite"/> on <paramref name="image"/>.</summary>
    public void Put(Image image, string sprite)
    {
        var entry = new Entry { image = image, sprite = sprite };
        entries.Add(entry);
        if (atlas is not null) Apply(entry);
    }

    protected override void Awake() => AssetLoader.Load(atlasPath, Arrived, typeof(SpriteAtlas));

    private void Arrived(EngineObject? asset)
    {
        if (IsDestroyed) return;
        if (asset is not SpriteAtlas loaded)
        {
            Debug.LogWarning("AtlasPictures: no atlas at " + atlasPath + "; the flat shapes stay");
            return;
        }
        atlas = loaded;
        foreach (var entry in entries) Apply(entry);
    }

    private void Apply(Entry entry)
    {
        if (entry.image is not { } image || atlas?.GetSprite(entry.sprite) is not { } sprite)
        {
            if (entry.image is not null) Debug.LogWarning("AtlasPictures: no sprite " + entry.sprite + " in " + atlasPath);
            return;
        }
        image.sprite = sprite;
        image.type = sprite.border != Vector4.Zero ? Image.Type.Sliced : Image.Type.Simple;
        image.color = Color.white;
        image.enabled = true;
    }
}
