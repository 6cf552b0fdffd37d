using System.Collections.Generic;

// Chests and point pickups belong to features that are not built yet; until
// they are, an enemy carries none, yields no pickups and so counts 0 points.
public sealed partial class Enemy
{
    void SetupDropItems() { }

    void OnDeadDropItems() { }

    public int GetPoint() => 0;
}
