namespace Tamvo;

/// <summary>Tap passwords of the hidden commands, kept in configuration (content/Config/debug.json).</summary>
[Serializable]
public sealed class HiddenCommandPasswords
{
    public const string ConfigPath = "Config/debug";

    public string? debugMenu;
    public string? mediationDebugger;

    /// <summary>The password stored under <paramref name="setting"/>, or null.</summary>
    public string? Get(string setting) => setting switch
    {
        "debugMenu" => debugMenu,
        "mediationDebugger" => mediationDebugger,
        _ => null,
    };
}
