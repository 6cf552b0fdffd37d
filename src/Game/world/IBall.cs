using Engine.Content;
using Engine.Physics;
using Engine.Rendering.Components;
using Engine.Rendering.Textures;
using Engine.Scene;
using Engine.Templates;

/// <summary>A ball kind: the look and the behaviour hosted by the ball body at the end of the chain.</summary>
public interface IBall
{
    MeshRenderer? meshRenderer { get; }
    MeshFilter? meshFilter { get; }
    /// <summary>Where the chain meets the ball; may be null.</summary>
    Transform? chainAttachPoint { get; }
    GameObject self { get; }
    void ManualUpdate(float deltaTime);
    /// <summary>Called at most once per frame, after the ball touched an enemy's body.</summary>
    void OnHit();
    void OnBallCollisionEnter(Collision other);

    /// <summary>The template of a ball kind, at "Balls/" followed by the kind's type name; null when missing.</summary>
    static Template? Load<T>() where T : IBall => Template.Load("Balls/" + typeof(T).Name);

    /// <summary>The icon of a ball kind, at "Icons/Balls/{name of the kind}"; null when missing.</summary>
    static Texture2D? LoadIcon(BallType ballType) => Resources.Load<Texture2D>(string.Format("Icons/Balls/{0}", ballType));
}
