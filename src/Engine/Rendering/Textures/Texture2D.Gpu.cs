using RL = Raylib_cs;

namespace Engine.Rendering.Textures;

public sealed partial class Texture2D
{
    uint _gpuId;
    byte[]? _uploadBytes;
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
            // a pixel is four floats in RGBA order, as the GPU takes them: sent as they are, no copy
            fixed (Core.Color* p = _pixels) Send(p, pf);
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
