using Engine.Core;
using Engine.Rendering.Particles;
using Engine.Rendering.Shading;
using Engine.Scene;
using Engine.Sequences;
using Engine.Templates;

namespace RuduVud.Scripts.Views;

/// <summary>
/// A particle effect made of several particle systems: played once, hidden when every system has died out, and
/// optionally removed then (an instance from a template pool goes back to its pool instead). Colour and queue
/// overrides go to per-system material copies.
/// </summary>
public sealed partial class FxView : Component
{
    List<ParticleSystem> _particles = new();
    readonly Dictionary<ParticleSystem, Material> _materialMap = new();
    bool _requestStop;
    PlaySequence? _idlePlay;

    // made with the effect, so that the first play of a spare effect allocates nothing either
    public FxView() => _idlePlay = new PlaySequence(this);

    /// <summary>True while a play is running.</summary>
    public bool playing { get; set; }

    public IReadOnlyList<ParticleSystem> particles => _particles;

    public void Initialize()
    {
        playing = false;
        _requestStop = false;
        _materialMap.Clear();
    }

    /// <summary>Starts a play; a second play while one runs goes alongside it.</summary>
    public void Play(bool autoDestroy)
    {
        var play = _idlePlay ?? new PlaySequence(this);
        _idlePlay = null;
        play.Begin(autoDestroy);
        Scheduler.Run(this, play);
    }

    /// <summary>Ends a running play at its next step, leaving the systems as they are.</summary>
    public void Stop() => _requestStop = true;

    public void SetActiveAll(bool enable)
    {
        for (int i = 0; i < _particles.Count; i++)
            if (_particles[i] != null && !_particles[i].IsDestroyed) _particles[i].GameObject.SetActive(enable);
    }

    public void StartEmit()
    {
        for (int i = 0; i < _particles.Count; i++) _particles[i]?.Play(withChildren: true);
    }

    /// <summary>Stops emitting; particles already out live to their end.</summary>
    public void StopEmit()
    {
        for (int i = 0; i < _particles.Count; i++) _particles[i]?.Stop(withChildren: true, ParticleStopBehavior.StopEmitting);
    }

    public void SetColor(Color color)
    {
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            if (p == null) continue;
            p.StartColor = color;
            p.StartColor2 = color;
            p.Palette.Clear();
        }
    }

    public void OverrideMaterialColor(Color color)
    {
        for (int i = 0; i < _particles.Count; i++)
        {
            var m = GetMaterial(_particles[i]);
            if (m != null) m.Color = color;
        }
    }

    public void OverrideMaterialQueue(int value)
    {
        for (int i = 0; i < _particles.Count; i++)
        {
            var m = GetMaterial(_particles[i]);
            if (m != null) m.RenderQueue = value;
        }
    }

    /// <summary>The system's own material copy (made on first use), or null when it has no renderer.</summary>
    public Material? GetMaterial(ParticleSystem? particle)
    {
        if (particle == null) return null;
        if (_materialMap.TryGetValue(particle, out var cached)) return cached;
        var renderer = particle.GetComponent<ParticleSystemRenderer>();
        if (renderer == null) return null;
        var material = renderer.Material;
        _materialMap[particle] = material;
        return material;
    }

    void BeginPlay()
    {
        playing = true;
        _requestStop = false;
        SetActiveAll(true);
        StartEmit();
    }

    void EndPlay(bool autoDestroy)
    {
        SetActiveAll(false);
        playing = false;
        _requestStop = false;
        if (autoDestroy && !TemplatePool.Release(GameObject)) GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy() => _materialMap.Clear();
}
