using System.Collections;
using System.Reflection;
using Kelva.Engine;

namespace Kelva.Game.Content.Assets;

/// <summary>
/// Gives images their pictures from one sprite atlas, by sprite name. The atlas loads when the component wakes
/// and arrives a few frames later; until then (and for good when it cannot be loaded) each image keeps what the
/// builder gave it, a flat colour or nothing, so the screen stays usable. A picture with borders is drawn sliced.
/// Besides images it fills the sprite lists of components (the pictures a component swaps between by state), and raises <see cref="onApplied"/> once everything has its picture, so whatever was
/// drawn from the flat stand-ins can draw again.
/// </summary>
public class AtlasPictures : Behaviour
{
    [Serializable]
    public class Entry
    {
        public Image? image;
        public string sprite = "";
        /// <summary>The image's colour and whether it draws stay its owner's: a tint, or the darkness of a dimmer
        /// that is switched on and off. Otherwise the picture is drawn white and switched on.</summary>
        public bool keepColor;
    }

    /// <summary>A list or array field of sprites on a component, filled in place by name, one name per element.</summary>
    [Serializable]
    public class ListEntry
    {
        public Component? owner;
        public string field = "";
        public List<string> sprites = new();
    }

    public string atlasPath = "";
    /// <summary>Where the atlas is read: the package for the pictures the first screens show before a download.</summary>
    public AssetLoader.Target target = AssetLoader.Target.Auto;
    public List<Entry> entries = new();
    public List<ListEntry> lists = new();
    public UIEvent onApplied = new();
    [NonCloned] public SpriteAtlas? atlas;

    /// <summary>A new component on <paramref name="go"/> over the atlas at <paramref name="path"/>.</summary>
    public static AtlasPictures On(GameObject go, string path, bool inPackage = false)
    {
        var art = go.AddComponent<AtlasPictures>();
        art.atlasPath = path;
        if (inPackage) art.target = AssetLoader.Target.Streaming;
        return art;
    }

    /// <summary>Asks for <paramref name="sprite"/> on <paramref name="image"/>, drawn white unless
    /// <paramref name="keepColor"/>; hands the image back.</summary>
    public Image Put(Image image, string sprite, bool keepColor = false)
    {
        var entry = new Entry { image = image, sprite = sprite, keepColor = keepColor };
        entries.Add(entry);
        if (atlas is not null) Apply(entry);
        return image;
    }

    /// <summary>Asks for the button's plate to be <paramref name="sprite"/>; hands the button back.</summary>
    public T Put<T>(T button, string sprite) where T : Selectable
    {
        if (button.targetGraphic is Image image) Put(image, sprite);
        return button;
    }

    /// <summary>Fills the sprite list or array <paramref name="field"/> of <paramref name="owner"/> with the
    /// pictures <paramref name="sprites"/>, element by element.</summary>
    public void PutList(Component owner, string field, IEnumerable<string> sprites)
    {
        if (owner.GetType().GetField(field, BindingFlags.Public | BindingFlags.Instance)?.FieldType is not { } type || !typeof(IList).IsAssignableFrom(type))
            throw new ArgumentException(owner.GetType().Name + " has no sprite list " + field, nameof(field));
        var entry = new ListEntry { owner = owner, field = field, sprites = sprites.ToList() };
        lists.Add(entry);
        if (atlas is not null) Apply(entry);
    }

    protected override void Awake() => AssetLoader.Load(atlasPath, Arrived, typeof(SpriteAtlas), target);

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
        foreach (var entry in lists) Apply(entry);
        onApplied.Invoke();
    }

    private Sprite? Find(string name)
    {
        if (atlas?.GetSprite(name) is { } sprite) return sprite;
        Debug.LogWarning("AtlasPictures: no sprite " + name + " in " + atlasPath);
        return null;
    }

    private void Apply(Entry entry)
    {
        if (entry.image is not { } image || image.IsDestroyed || Find(entry.sprite) is not { } sprite) return;
        image.sprite = sprite;
        image.type = sprite.border != Vector4.Zero ? Image.Type.Sliced : Image.Type.Simple;
        if (entry.keepColor) return;
        image.color = Color.white;
        image.enabled = true;
    }

    private void Apply(ListEntry entry)
    {
        if (entry.owner is not { } owner || owner.IsDestroyed) return;
        if (owner.GetType().GetField(entry.field, BindingFlags.Public | BindingFlags.Instance)?.GetValue(owner) is not IList list) return;
        for (var i = 0; i < entry.sprites.Count; i++)
        {
            if (Find(entry.sprites[i]) is not { } sprite) continue;
            if (i < list.Count) list[i] = sprite;
            else if (!list.IsFixedSize) list.Add(sprite);
        }
    }
}
