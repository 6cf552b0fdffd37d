using Engine.Physics;
using Engine.Scene;

/// <summary>Switches an object's outline off for good once the ball has touched it.</summary>
public sealed class OutlineTarget : Component, ICollisionEnterHandler
{
    OutlineSwitcher? _outlineSwitcher;
    bool _hit;

    public bool hit => _hit;

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other != null && other.CompareTag(GameLayers.PlayerTag)) Hit();
    }

    public void Hit()
    {
        if (_hit) return;
        _hit = true;
        if (_outlineSwitcher == null) return;
        _outlineSwitcher.SetOutline(false);
        _outlineSwitcher.SetEnable(false);
    }
}
