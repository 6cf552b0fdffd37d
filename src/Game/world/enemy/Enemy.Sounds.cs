using System.Collections.Generic;

public sealed partial class Enemy
{
    // the enemy's own noises (a clucking chicken), inactive ones included, so a dead one falls silent
    readonly List<SoundEmitterObject> _soundEmitterObjects = new();

    public IReadOnlyList<SoundEmitterObject> soundEmitterObjects => _soundEmitterObjects;

    void CollectSoundEmitterObjects()
    {
        _soundEmitterObjects.Clear();
        GameObject.GetComponentsInChildren(_soundEmitterObjects, true);
    }

    void DisableSoundEmitters()
    {
        for (int i = 0; i < _soundEmitterObjects.Count; i++) _soundEmitterObjects[i].SetEnable(false);
    }
}
