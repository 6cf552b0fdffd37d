using Engine.Core;

/// <summary>The presenter's desktop extras: the level number and completion banner, music coming back, blast shakes.</summary>
public sealed partial class Presenter
{
    CameraShake? _cameraShake;
    int _seenBlasts;

    /// <summary>The level number and completion banner; set by the scene entry, optional.</summary>
    public LevelHudView? levelHud { get; set; }

    public CameraShake cameraShake => _cameraShake ??= new CameraShake(_cameraView.Transform);

    /// <summary>Starts the level's music again when it is not playing (the player switched music back on).</summary>
    public void ResumeMusic()
    {
        if (_setupLevel && AbTests.instance!.testPlayBgm && !_soundPlayer.soundManager.BgmPlaying) _soundPlayer.PlayBgm(Sound.NormalBGM, true);
    }

    // before a level is framed: no shake left on the camera, blasts of the last level forgotten
    void ResetShake()
    {
        cameraShake.Stop();
        _seenBlasts = Exploder.blastCount;
    }

    void UpdateShake()
    {
        int count = Exploder.blastCount;
        if (count - _seenBlasts > Exploder.RecentBlastCapacity) _seenBlasts = count - Exploder.RecentBlastCapacity;
        for (; _seenBlasts < count; _seenBlasts++) cameraShake.AddBlast(Exploder.BlastPosition(_seenBlasts));
        cameraShake.ManualLateUpdate(Time.Paused ? 0f : Time.UnscaledDeltaTime);
    }
}
