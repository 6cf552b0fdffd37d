using Engine.Runtime;

namespace Engine.Tweening;

/// <summary>Ticks <see cref="Tweens"/> once per frame; add it with <c>EngineLoop.AddSystem(new TweenRunner())</c>.</summary>
public sealed class TweenRunner : IFrameSystem
{
    public void Tick(float deltaTime, float unscaledDeltaTime) => Tweens.Update(deltaTime, unscaledDeltaTime);
}
