using System.Runtime.CompilerServices;
using Engine.Templates;
using RuduVud.Scripts.Data;

/// <summary>Which clip plays for which game sound; entries sharing a sound are its alternatives. Loaded from "SoundAssignments/".</summary>
public sealed class GameSoundAssignment
{
    public const string DefaultAssetName = "default";
    public const string ResourceDirPath = "SoundAssignments";

    static bool _registered;

    List<GameSoundInfo> _list = new();

    public GameSoundAssignment() { }

    public GameSoundAssignment(IEnumerable<GameSoundInfo> list) => _list = new List<GameSoundInfo>(list);

    public IReadOnlyList<GameSoundInfo> list => _list;

    [ModuleInitializer]
    internal static void Register()
    {
        if (_registered) return;
        _registered = true;
        DataAsset.Register<GameSoundAssignment>();
    }

    /// <summary>
    /// The sound data of the assignment named <paramref name="name"/>, else (with a warning) of the "default" one;
    /// empty data when that is missing too.
    /// </summary>
    public static SoundData<Sound> Load(string name)
    {
        Register();
        return ContentAssets.LoadWithFallback<GameSoundAssignment>(ResourceDirPath, name,
            "GameSoundAssignment.Load: " + name + " is not found.").ToSoundData();
    }

    /// <summary>New sound data built from the list.</summary>
    public SoundData<Sound> ToSoundData() => new(_list);
}
