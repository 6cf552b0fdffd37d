namespace Engine.Runtime;

/// <summary>Polls the input devices at the start of a frame.</summary>
public interface IInputStage { void Poll(); }

/// <summary>Turns pointer state into UI events (top-most hit target first).</summary>
public interface IUiStage { void Dispatch(); }

/// <summary>The physics world: one fixed step, then delivery of the callbacks recorded during it.</summary>
public interface IPhysicsStage
{
    void Step(float dt);
    void DeliverCallbacks();
}

/// <summary>Draws the frame: 3D scene, then UI, then present.</summary>
public interface IRenderStage { void Render(); }

/// <summary>A per-frame engine service updated before the components' updates (tweens, audio, SDK stand-ins).</summary>
public interface IFrameSystem { void Tick(float deltaTime, float unscaledDeltaTime); }
