namespace Engine.Scene;

/// <summary>A component's engine callback threw while its tree was being woken by <see cref="SceneGraph.WakeTreeOrThrow"/>.</summary>
public sealed class ComponentCallbackException : Exception
{
    public ComponentCallbackException(Component component, Exception inner)
        : base($"{component.GetType().Name} on '{component.GameObject.Name}' failed: {inner.Message}", inner) => Component = component;

    public Component Component { get; }
}
