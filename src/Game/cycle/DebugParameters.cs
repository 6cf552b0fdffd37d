using Engine.Core;

/// <summary>Tuning and debug values held by the scene entry and made global at start.</summary>
public sealed class DebugParameters
{
    public enum AbTestState { Default = 0, ForciblyOn = 1, ForciblyOff = 2 }

    public static DebugParameters? instance { get; private set; }

    /// <summary>
    /// A developer's run (the host's --debug): the editor-only debug drawing is shown. A player's run never has it,
    /// whatever the content's parameters say.
    /// </summary>
    public static bool debugRun { get; set; }

    public DropItemData? pointDropItemData;
    public Color enemyColorForABTest = new(1, 0, 0, 1);
    public Color enemyEmissionColorForABTest = new(0, 0, 0, 1);
    public Color inkColorForABTest = new(1, 0, 0, 1);
    public float hitStopDuration = 0.3f;
    public float hitStopTimeScale = 0.1f;
    public float hitStopCoolTime = 0.5f;
    public bool enableDebugViewForPinedChainBallManipulation = true;
    public bool enableDebugSelectBall;
    public BallType debugSelectBall = BallType.Iron;
    public AbTestState tutorialABTestForcibly;
    public AbTestState throwForceABTestForcibly;
    public AbTestState trailABTestForcibly;
    public AbTestState hitStopABTestForcibly;
    public AbTestState visualizeArrowForAimABTestForcibly;
    public AbTestState visualizeOutlineForAimABTestForcibly;
    public AbTestState playBgmABTestForcibly;
    public AbTestState enemyColorRedABTestForcibly;
    public AbTestState autoGetItemOnceABTestForcibly;
    public AbTestState retryButtonABTestForcibly;
    public AbTestState shopABTestForcibly;
    public AbTestState ballSeABTestForcibly;

    public void SetGlobal() => instance = this;

    /// <summary>Drops whatever instance is registered (a host starting or ending its game).</summary>
    public static void ClearAnyGlobal() => instance = null;

    /// <summary>Drops the registration if it is this instance's.</summary>
    public void ClearGlobal()
    {
        if (instance == this) instance = null;
    }
}
