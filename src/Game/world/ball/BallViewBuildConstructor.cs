using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using Engine.Templates;

/// <summary>Builds the ball kind of a <see cref="BallType"/> from its template, placed on the ball body.</summary>
public sealed class BallViewBuildConstructor
{
    const int DetectCapacityPerEnemy = 13;
    const int MaxDetectCapacity = 300;

    /// <summary>The new kind, or null (with an error logged) when even the iron template cannot be built.</summary>
    public IBall? InstantiateBall(BallType ballType, Transform parent, int enemyCountOnLevel, Rigidbody? rigidbodyForJoint, int needleAttachableCount)
    {
        switch (ballType)
        {
            case BallType.Dynamite:
                var dynamite = Place<DynamiteBall>(parent);
                if (dynamite == null) break;
                dynamite.Initialize(Math.Min(DetectCapacityPerEnemy * enemyCountOnLevel, MaxDetectCapacity));
                return dynamite;
            case BallType.Needle:
                var needle = Place<NeedleBall>(parent);
                if (needle == null) break;
                needle.Initialize(rigidbodyForJoint, needleAttachableCount);
                return needle;
            case BallType.Gold:
                var gold = Place<GoldBall>(parent);
                if (gold == null) break;
                return gold;
        }
        // any other kind, or a kind whose template is broken, gets the iron ball so the level stays playable
        return Place<IronBall>(parent);
    }

    static T? Place<T>(Transform parent) where T : Component, IBall
    {
        var template = IBall.Load<T>();
        if (template == null)
        {
            Log.Error($"[BallViewBuildConstructor] ball template \"Balls/{typeof(T).Name}\" not found.");
            return null;
        }
        var go = template.Instantiate(parent, parent.Position, parent.Rotation);
        if (go == null) return null;
        var ball = go.GetComponent<T>();
        if (ball == null)
        {
            Log.Error($"[BallViewBuildConstructor] \"Balls/{typeof(T).Name}.json\": the root object has no {typeof(T).Name}.");
            GameObject.DestroyImmediate(go);
        }
        return ball;
    }
}
