using System.Collections.Generic;
using Engine.Core;
using Engine.Scene;

/// <summary>
/// Shows one object of a group, chosen by a seed: the same seed always shows the same one, and the shared random
/// sequence the rest of the game sees is left as it was.
/// </summary>
public sealed class ActiveRandomSwitcher : Component
{
    List<GameObject> _targets = new();
    int _seed;
    bool _seedOnAwake;
    bool _initialized;

    public IReadOnlyList<GameObject> targets => _targets;

    // content may ask for the choice as soon as the level is built, from its own seed
    protected override void Awake()
    {
        if (_seedOnAwake) Initialize(_seed);
    }

    public void Initialize(int randomSeed)
    {
        if (_initialized) return;
        _initialized = true;
        var saved = GameRandom.CurrentState;
        GameRandom.InitState(randomSeed);
        RandomSwitch();
        GameRandom.CurrentState = saved;
    }

    public void RandomSwitch()
    {
        if (_targets.Count == 0) return;
        int chosen = GameRandom.Range(0, _targets.Count);
        for (int i = 0; i < _targets.Count; i++) _targets[i]?.SetActive(i == chosen);
    }
}
