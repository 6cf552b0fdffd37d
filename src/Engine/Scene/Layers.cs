namespace Engine.Scene;

/// <summary>Named physics layers (0..31). Layer 0 is "Default".</summary>
public static class Layers
{
    static readonly string[] _names = new string[32];

    static Layers() => Reset();

    public static void Reset()
    {
        Array.Clear(_names);
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>Gives a free layer index a name; returns the index.</summary>
    public static int Define(int index, string name)
    {
        _names[index] = name;
        return index;
    }

    /// <summary>Index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

    /// <summary>Bit mask of the named layers (unknown names are ignored).</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) m |= 1 << i;
        }
        return m;
    }
}
