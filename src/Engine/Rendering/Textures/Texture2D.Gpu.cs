using RL = Raylib_cs;

namespace Engine.Rendering.Textures;

public sealed partial class Texture2D
{
    uint _gpuId;
    byte[]? _uploadBytes;
    float[]? _uploadFloats;
    FilterMode _uploadedFilter;

    internal override uint GpuId()
    {
        if (_gpuId == 0 || IsDirty) Upload();
        if (_uploadedFilter != FilterMode) ApplyFilter();
        return _gpuId;
    }

    unsafe void Upload()
    {
        bool asFloat = Format != TextureFormat.RGBA32;
        var pf = asFloat ? RL.PixelFormat.UncompressedR32G32B32A32 : RL.PixelFormat.UncompressedR8G8B8A8;
        if (asFloat)
        {
            _uploadFloats ??= new float[_pixels.Length * 4];
            for (int i = 0; i < _pixels.Length; i++)
            {
                var c = _pixels[i];
                _uploadFloats[i * 4] = c.r; _uploadFloats[i * 4 + 1] = c.g; _uploadFloats[i * 4 + 2] = c.b; _uploadFloats[i * 4 + 3] = c.a;
            }
            fixed (float* p = _uploadFloats) Send(p, pf);
        }
        else
        {
            _uploadBytes ??= new byte[_pixels.Length * 4];
            for (int i = 0; i < _pixels.Length; i++)
            {
                var c = _pixels[i];
                _uploadBytes[i * 4] = ToByte(c.r); _uploadBytes[i * 4 + 1] = ToByte(c.g);
                _uploadBytes[i * 4 + 2] = ToByte(c.b); _uploadBytes[i * 4 + 3] = ToByte(c.a);
            }
            fixed (byte* p = _uploadBytes) Send(p, pf);
        }
        IsDirty = false;
    }

    unsafe void Send(void* data, RL.PixelFormat pf)
    {
        if (_gpuId == 0)
        {
            _gpuId = RL.Rlgl.LoadTexture(data, _width, _height, pf, 1);
            GpuResources.Track(this);
            ApplyFilter();
        }
        else RL.Rlgl.UpdateTexture(_gpuId, 0, 0, _width, _height, pf, data);
    }

    void ApplyFilter()
    {
        if (_gpuId == 0) return;
        // GL_TEXTURE_MIN_FILTER 0x2801, GL_TEXTURE_MAG_FILTER 0x2800; GL_NEAREST 0x2600, GL_LINEAR 0x2601
        int f = FilterMode == FilterMode.Point ? 0x2600 : 0x2601;
        RL.Rlgl.TextureParameters(_gpuId, 0x2801, f);
        RL.Rlgl.TextureParameters(_gpuId, 0x2800, f);
        // clamp to edge: GL_TEXTURE_WRAP_S 0x2802, T 0x2803, GL_CLAMP_TO_EDGE 0x812F
        RL.Rlgl.TextureParameters(_gpuId, 0x2802, 0x812F);
        RL.Rlgl.TextureParameters(_gpuId, 0x2803, 0x812F);
        _uploadedFilter = FilterMode;
    }

    internal override void ReleaseForShutdown()
    {
        if (_gpuId != 0 && Core.Screen.HasWindow) RL.Rlgl.UnloadTexture(_gpuId);
        _gpuId = 0;
        IsDirty = true;
    }

    /// <summary>Frees the GPU copy; the pixels stay and upload again when drawn.</summary>
    public override void Dispose()
    {
        if (_gpuId != 0) GpuResources.Untrack(this);
        ReleaseForShutdown();
    }
}
