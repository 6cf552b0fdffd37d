using System.Globalization;
using Engine.Core;
using Tamvo.HyperCasual;

/// <summary>
/// The game's variant switches. The game declares no A/B tests, so every switch takes a fixed value; the helpers
/// declare a test to the system service and read the player's group should one be added.
/// </summary>
public sealed class AbTests
{
    /// <summary>Tests the game can declare; the value is the test's index, the name its prefix.</summary>
    public enum Test
    {
        LevelBundle = 0,
        AdInterval = 1,
        BallSe = 2,
    }

    public static AbTests? instance { get; private set; }

    readonly SystemService _systemService;
    readonly List<SystemService.AbTestEntry> _entries = new();

    public AbTests(SystemService systemService) => _systemService = systemService;

    /// <summary>The tests declared to the system service; none in this game.</summary>
    public IReadOnlyList<SystemService.AbTestEntry> entries => _entries;

    // Fixed by InitializeAfterEntry; the internal setters let tests try the other variants.
    public bool testTutorial { get; internal set; }
    public bool testThrowForce { get; internal set; }
    public bool testTrail { get; internal set; }
    public bool testHitStop { get; internal set; }
    public bool testVisualizeArrowForAim { get; internal set; }
    public bool testVisualizeOutlineForAim { get; internal set; }
    public string testLevelBundle { get; internal set; } = "";
    public bool testVibration { get; internal set; }
    public string testSoundAssignment { get; internal set; } = "";
    public bool testPlayBgm { get; internal set; }
    public bool testAdOverLevel2 { get; internal set; }
    public bool testEnemyColorRed { get; internal set; }
    public bool testRetry { get; internal set; }
    public bool testShop { get; internal set; }
    public int testAdInterval { get; internal set; }
    public bool testBallSe { get; internal set; }

    public void RegisterAsGlobal()
    {
        if (instance != null) Log.Error("既にGlobalに登録済みです。古いInstanceを上書きします。");
        instance = this;
    }

    /// <summary>Drops whatever instance is registered (a host starting or ending its game).</summary>
    public static void ClearGlobal() => instance = null;

    /// <summary>Drops the registration if it is this instance's (the scene that made it ends).</summary>
    public void UnregisterAsGlobal()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Fixes every switch; called once the system service has received <see cref="entries"/>.</summary>
    public void InitializeAfterEntry()
    {
        testTutorial = false;
        testThrowForce = false;
        testTrail = false;
        testHitStop = true;
        testVisualizeArrowForAim = true;
        testVisualizeOutlineForAim = true;
        testLevelBundle = LevelBundle.DefaultAssetName;
        testVibration = false;
        testSoundAssignment = "default";
        testPlayBgm = false;
        testAdOverLevel2 = false;
        testEnemyColorRed = false;
        testRetry = true;
        testShop = true;
        testAdInterval = 1;
        testBallSe = true;
    }

    /// <summary>A two-group on/off test.</summary>
    public static SystemService.AbTestEntry EntryBool(Test test) =>
        SystemService.AbTestEntry.CreateBool((int)test, test.ToString());

    /// <summary>A test whose groups are <paramref name="values"/>, in order.</summary>
    public static SystemService.AbTestEntry Entry(Test test, params string[] values) =>
        new((int)test, test.ToString(), values);

    /// <summary>A test whose groups are the integers <paramref name="values"/>, written in decimal.</summary>
    public static SystemService.AbTestEntry Entry(Test test, params int[] values)
    {
        var texts = new string[values.Length];
        for (int i = 0; i < values.Length; i++) texts[i] = values[i].ToString(CultureInfo.InvariantCulture);
        return new((int)test, test.ToString(), texts);
    }

    public bool GetValue(Test test, bool defaultValue) =>
        _systemService.GetTestGroupBoolValue((int)test, test.ToString(), defaultValue);

    public string GetValue(Test test, string defaultValue) =>
        _systemService.GetTestGroupStringValue((int)test, test.ToString(), defaultValue) ?? defaultValue;

    public int GetValue(Test test, int defaultValue) =>
        _systemService.GetTestGroupIntValue((int)test, test.ToString(), defaultValue);
}
