/*
 * Creates a shader's program object on first access and registers it for shutdown; releasing drops
 * that object, so a later access builds and tracks a new one.
 */
namespace Engine.Rendering.Shading;

public sealed partial class Shader : IGpuResource
{
    ShaderProgram? _program;

    internal ShaderProgram Program
    {
        get
        {
            if (_program == null)
            {
                _program = new ShaderProgram(Name, VertexSource, FragmentSource, _properties);
                GpuResources.Track(this);
            }
            return _program;
        }
    }

    void IGpuResource.ReleaseForShutdown() => ReleaseForShutdown();

    internal void ReleaseForShutdown()
    {
        _program?.Release();
        _program = null;
    }
}
