using Kelva.Engine;

namespace Kelva.Game.Content.Assets;

/// <summary>Temporary stand-in for the sound manager while it is being written: it only logs what was asked for.</summary>
public class AudioManager
{
    public static AudioSource? PlaySE(string name, float volume)
    {
        Debug.Log("PlaySE " + name + " " + volume.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }
}
