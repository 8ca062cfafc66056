namespace Kelva.Engine;

/// <summary>The 32 object layers by name: the engine's own few, and those a game names for itself.</summary>
public static class LayerMask
{
    private static readonly string[] names = new string[32];

    static LayerMask()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>Names layer <paramref name="layer"/> (8 to 31 are the game's); a name already given elsewhere moves.</summary>
    public static void Define(string name, int layer)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(layer, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        lock (names)
        {
            for (var i = 0; i < names.Length; i++) if (names[i] == name) names[i] = null!;
            names[layer] = name;
        }
    }

    /// <summary>The layer of that name, or -1 when none has it.</summary>
    public static int NameToLayer(string name)
    {
        lock (names) return Array.IndexOf(names, name);
    }

    public static string LayerToName(int layer)
    {
        lock (names) return (uint)layer < (uint)names.Length ? names[layer] ?? "" : "";
    }

    /// <summary>The culling mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
            if (NameToLayer(n) is var l and >= 0) mask |= 1 << l;
        return mask;
    }
}
