using Kelva.Engine;

namespace Kelva.Game.Scenes.Ending;

/// <summary>A list of caption records for the ending.</summary>
public class CreditAsset : Component
{
    /// <summary>One caption. <see cref="interval"/> and <see cref="background"/> are kept with the record, but no
    /// caption reads them.</summary>
    [Serializable]
    public class Credit
    {
        /// <summary>Anchored position of the caption.</summary>
        public Vector2 position = Vector2.Zero;
        public int fontSize = 80;
        public float interval;
        /// <summary>Seconds from the start of the fade-in to the end of the fade-out; 0 holds the caption 4 s.</summary>
        public float duration = 5f;
        public bool background = true;
        public string text = "";
    }

    public Credit[] credits = [];
}
