using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Core;

namespace Kelva.Game.Scenes.Common;

/// <summary>Holds the one atlas with the small icon of every part and answers icons by part id.</summary>
public class ChampionIconLoader : Singleton<ChampionIconLoader>
{
    public string resourcePath = "Atlas/ChampionIconAtlas";
    [NonCloned] public SpriteAtlasHolder? atlasHolder;
    [NonCloned] private bool failed;

    static ChampionIconLoader() => ComponentRegistry.Register<SpriteAtlasHolder>();

    public static void Initialize() => Instance?.LoadAsset();

    /// <summary>Loads the atlas and tells <paramref name="answered"/> whether it came (false at once without a
    /// loader).</summary>
    public static void Initialize(Action<bool> answered)
    {
        if (Instance is { } self) self.LoadAsset(answered);
        else answered(false);
    }

    /// <summary>True while the loader holds no atlas and its last load has not failed (so also before the first
    /// load); false once the atlas is held or the load ended without one. Without a loader nothing loads.</summary>
    public static bool isLoading => Instance is { } self && self.atlasHolder == null && !self.failed;

    /// <summary>The last load ended without an atlas (or there is no loader): icons are not shown.</summary>
    public static bool loadError => Instance is not { } self || self.failed;

    public static string SpriteName(int id) => string.Format(CultureInfo.InvariantCulture, "icon_champion_{0:D3}", id);

    /// <summary>The icon of part <paramref name="id"/>; null with a warning when the atlas has none (or none is loaded yet).</summary>
    public static Sprite? GetSprite(int id)
    {
        var sprite = Instance is { atlasHolder: { } holder } && holder != null ? holder.atlas?.GetSprite(SpriteName(id)) : null;
        if (sprite is null) Debug.LogWarning("Not Found Sprite: " + id.ToString(CultureInfo.InvariantCulture));
        return sprite;
    }

    public void LoadAsset() => LoadAsset(null);

    private void LoadAsset(Action<bool>? answered)
    {
        DestroyAsset();
        failed = false;
        var key = resourcePath;
        AssetLoader.Load(key, o =>
        {
            if (this == null)
            {
                answered?.Invoke(false);
                return;
            }
            if (o is not GameObject template || template == null || template.GetComponent<SpriteAtlasHolder>() is null)
            {
                // the load is over: waiting callers go on, and the thumbnails show no icons
                Debug.LogError("Resource Not Found! resourceName:" + key);
                failed = true;
                answered?.Invoke(false);
                return;
            }
            var instance = Instantiate(template, transform);
            instance.transform.localPosition = Vector3.Zero;
            instance.transform.localScale = Vector3.One;
            instance.name = "Atlas";
            atlasHolder = instance.GetComponent<SpriteAtlasHolder>();
            answered?.Invoke(true);
        }, typeof(GameObject), AssetLoader.Target.Auto);
    }

    public void DestroyAsset()
    {
        if (atlasHolder != null) Destroy(atlasHolder!.gameObject);
        atlasHolder = null;
    }
}
