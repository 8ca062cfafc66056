using Kelva.Engine;

namespace Kelva.Game.Content.Assets;

/// <summary>Stand-in for the sound manager while it is written elsewhere: it only reports what was asked for.</summary>
public class AudioManager
{
    public static AudioSource? PlaySE(string name, float volume)
    {
        Debug.Log("PlaySE requested: " + name + " volume " + volume.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }
}
