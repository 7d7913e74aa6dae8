namespace Engine;

/// <summary>The physics layers of the game, by name. Objects carry a layer index; queries take a mask of layers.</summary>
public static class Layers
{
    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Ui] = "UI";
        Names[Ai] = "AI";
        Names[UIParticle] = "UIParticle";
    }

    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Ui = 5;
    /// <summary>Characters that combat looks for: enemies and gun holders.</summary>
    public const int Ai = 8;
    /// <summary>Effects filmed into UI textures; the game camera leaves them out.</summary>
    public const int UIParticle = 9;

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? string.Empty : string.Empty;

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
