namespace Engine.Rendering;

public sealed partial class Shader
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

    internal void ReleaseForShutdown()
    {
        _program?.Release();
        _program = null;
    }
}
