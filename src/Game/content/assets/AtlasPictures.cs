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
    // sprite lists that components hold as their scene data, filled in place once the atlas is there
    [NonCloned] private readonly List<Action> lists = new();

    /// <summary>Asks for <paramref name="sprite"/> on <paramref name="image"/>.</summary>
    public void Put(Image image, string sprite)
    {
        var entry = new Entry { image = image, sprite = sprite };
        entries.Add(entry);
        if (atlas is not null) Apply(entry);
    }

    /// <summary>Asks for the sprites <paramref name="names"/> in the slots of <paramref name="target"/>, a list a
    /// component reads its pictures from; the list keeps its length and its slots are filled in place.</summary>
    public void PutSprites(IList<Sprite?> target, IReadOnlyList<string> names)
    {
        var wanted = names.ToArray();
        AddList(() =>
        {
            for (var i = 0; i < wanted.Length && i < target.Count; i++)
                if (Find(wanted[i]) is { } sprite) target[i] = sprite;
        });
    }

    /// <summary>Fills <paramref name="target"/> with the sprites <paramref name="names"/> in order, those the atlas
    /// has, once it is there.</summary>
    public void PutSprites(List<Sprite> target, IReadOnlyList<string> names)
    {
        var wanted = names.ToArray();
        AddList(() =>
        {
            target.Clear();
            foreach (var n in wanted)
                if (Find(n) is { } sprite) target.Add(sprite);
        });
    }

    private void AddList(Action fill)
    {
        lists.Add(fill);
        if (atlas is not null) fill();
    }

    private Sprite? Find(string name)
    {
        var sprite = atlas?.GetSprite(name);
        if (sprite is null) Debug.LogWarning("AtlasPictures: no sprite " + name + " in " + atlasPath);
        return sprite;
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
        foreach (var fill in lists) fill();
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
