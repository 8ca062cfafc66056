/*
 * Answers a request for a part's art from the dictionary when the id is held; otherwise it loads
 * the part's template, makes a short-lived copy to read two textures from, stores them and then
 * calls back.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Assets;
using Kelva.Game.Core;

namespace Kelva.Game.Figures;

/// <summary>A one-entry cache of a part's character art and name texture, taken from its figure card template.</summary>
public class FigureCardLoader : Singleton<FigureCardLoader>
{
    public class FigureCard
    {
        public Texture2D? championTexture;
        public Texture2D? nameTexture;
    }

    [NonCloned] public Dictionary<int, FigureCard> dicFigureCard = new();
    public string resourcePath = "FigureCard";
    public string filename = "FigureCard{0:D3}";

    public void Initialize()
    {
        Debug.Log("FigureCardLoader.Initialize()");
        dicFigureCard.Clear();
    }

    /// <summary>
    /// On a hit the callback runs before this method returns; on a miss it runs once the load
    /// answers.
    /// </summary>
    public void GetTexture2D(int championId, Action<Texture2D?, Texture2D?>? callback)
    {
        if (dicFigureCard.TryGetValue(championId, out var held))
        {
            callback?.Invoke(held.championTexture, held.nameTexture);
            return;
        }
        // the cache never holds more than one part's art
        if (dicFigureCard.Count > 0) dicFigureCard.Clear();
        // With the default fields, id 7 gives "FigureCard/FigureCard007".
        var key = resourcePath + "/" + string.Format(CultureInfo.InvariantCulture, filename, championId);
        AssetLoader.Load(key, o =>
        {
            // A loader destroyed during the load ends the request here without calling back.
            if (this == null) return;
            if (o is not GameObject template || template == null)
            {
                Debug.LogWarning("Resource Not Found! resourceName:" + key);
                // Nothing is stored for a failed load, so the next request for this id loads
                // again.
                callback?.Invoke(null, null);
                return;
            }
            var instance = Instantiate(template, transform);
            instance.transform.localPosition = Vector3.Zero;
            instance.transform.localScale = Vector3.One;
            instance.name = "FigureCard";
            var holder = instance.GetComponent<AttachTexture>();
            // Without an AttachTexture both textures are null, and that entry is still stored and
            // answers later requests.
            var card = new FigureCard { championTexture = holder?.GetTexture(0), nameTexture = holder?.GetTexture(1) };
            dicFigureCard[championId] = card;
            DestroyImmediate(instance);
            callback?.Invoke(card.championTexture, card.nameTexture);
        }, typeof(GameObject), AssetLoader.Target.Auto);
    }
}
