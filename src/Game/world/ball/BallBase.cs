/*
 * Supplies the shared references and empty hooks, so a ball kind overrides only the events it
 * reacts to; MassiveBob calls the hooks and copes with a missing attach point or mesh filter.
 */
using Engine.Physics;
using Engine.Rendering.Components;
using Engine.Scene;

/// <summary>The content references every ball kind carries.</summary>
public abstract class BallBase : Component, IBall
{
    MeshRenderer? _meshRenderer;
    MeshFilter? _meshFilter;
    Transform? _chainAttachPoint;

    public MeshRenderer? meshRenderer => _meshRenderer;
    public MeshFilter? meshFilter => _meshFilter;
    public Transform? chainAttachPoint => _chainAttachPoint;
    public GameObject self => GameObject;

    public virtual void ManualUpdate(float deltaTime) { }
    public virtual void OnHit() { }
    public virtual void OnBallCollisionEnter(Collision other) { }
}
