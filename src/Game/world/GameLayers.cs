using Engine.Physics;
using Engine.Scene;

/// <summary>The game's named physics layers and the pairs of them that pass through each other.</summary>
public static class GameLayers
{
    public const int Player = 8;
    public const int Enemy = 9;
    public const int Item = 10;
    public const int ItemOnly = 11;

    public const string PlayerName = "Player";
    public const string EnemyName = "Enemy";
    public const string ItemName = "Item";
    public const string ItemOnlyName = "ItemOnly";
    /// <summary>The tag of the ball body, which triggers tell apart from other bodies.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Names the layers and sets the collision matrix; call once at start (and after a physics reset).</summary>
    public static void Define()
    {
        Layers.Define(Player, PlayerName);
        Layers.Define(Enemy, EnemyName);
        Layers.Define(Item, ItemName);
        Layers.Define(ItemOnly, ItemOnlyName);
        // what the needle ball carries sits on the ball's own layer, so it never fights the ball it is stuck to
        Physics.IgnoreLayerCollision(Player, Player);
        // point pickups only meet the ground: they must neither deflect the ball nor heap up on one another
        Physics.IgnoreLayerCollision(ItemOnly, ItemOnly);
        Physics.IgnoreLayerCollision(ItemOnly, Player);
        Physics.IgnoreLayerCollision(ItemOnly, Enemy);
        Physics.IgnoreLayerCollision(ItemOnly, Item);
        // a chest falling from its enemy is not caught in the enemy's tumbling body
        Physics.IgnoreLayerCollision(Item, Enemy);
    }
}
