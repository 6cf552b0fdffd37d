using System.Collections.Generic;

// Chests, point pickups and sound-emitting decorations belong to features that are not built yet; until
// they are, an enemy carries none, yields no pickups and so counts 0 points.
public sealed partial class Enemy
{
    void SetupDropItems() { }

    void OnDeadDropItems() { }

    void DisableSoundEmitters() { }

    public int GetPoint() => 0;
}
