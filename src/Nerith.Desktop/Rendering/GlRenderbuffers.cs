namespace Nerith.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls for multisampled render buffers (and their resolve) that Raylib's own layer does not wrap.
/// Where a platform's library does not export them, multisampling is off.
/// </summary>
internal sealed unsafe class GlRenderbuffers
{
    public const int Renderbuffer = 0x8D41, Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const int Rgba8 = 0x8058;
    public const int ColourAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
    const int ColourBufferBit = 0x4000, DepthBufferBit = 0x100;
    const int MaxSamplesParameter = 0x8D57, Nearest = 0x2600;
    const int Texture2D = 0x0DE1, TextureDepthSize = 0x884A;
    const int DepthComponent16 = 0x81A5, DepthComponent24 = 0x81A6, DepthComponent32 = 0x81A7;

    readonly delegate* unmanaged<int, uint*, void> genRenderbuffers;
    readonly delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    readonly delegate* unmanaged<int, uint, void> bindRenderbuffer;
    readonly delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    readonly delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    readonly delegate* unmanaged<int, int*, void> getIntegerv;
    readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    readonly delegate* unmanaged<int, uint, void> bindTexture;
    readonly delegate* unmanaged<int, int, int, int*, void> getTexLevelParameteriv;

    GlRenderbuffers(nint[] f)
    {
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)f[0];
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)f[1];
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)f[2];
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)f[3];
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)f[4];
        getIntegerv = (delegate* unmanaged<int, int*, void>)f[5];
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)f[6];
        bindTexture = (delegate* unmanaged<int, uint, void>)f[7];
        getTexLevelParameteriv = (delegate* unmanaged<int, int, int, int*, void>)f[8];
    }

    static readonly string[] Names =
    [
        "glad_glGenRenderbuffers", "glad_glDeleteRenderbuffers", "glad_glBindRenderbuffer",
        "glad_glRenderbufferStorageMultisample", "glad_glFramebufferRenderbuffer", "glad_glGetIntegerv",
        "glad_glBlitFramebuffer", "glad_glBindTexture", "glad_glGetTexLevelParameteriv",
    ];

    /// <summary>The functions of the current context, or null (logged once) where they cannot be found.</summary>
    public static GlRenderbuffers? TryLoad() =>
        GlExports.TryLoad(Names, "multisampling is off") is nint[] functions ? new GlRenderbuffers(functions) : null;

    public int MaxSamples
    {
        get
        {
            int value = 0;
            getIntegerv(MaxSamplesParameter, &value);
            return value;
        }
    }

    /// <summary>A multisampled render buffer of that format, attached to the bound framebuffer.</summary>
    public uint AttachMultisampled(int attachment, int format, int samples, int width, int height)
    {
        uint id;
        genRenderbuffers(1, &id);
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, id);
        bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    /// <summary>
    /// The sized depth format matching a depth texture's bits. A resolve copies depth only between equal
    /// formats, and Raylib makes its depth textures unsized, leaving the size to the driver.
    /// </summary>
    public int DepthFormatOf(uint texture)
    {
        int bits = 0;
        bindTexture(Texture2D, texture);
        getTexLevelParameteriv(Texture2D, 0, TextureDepthSize, &bits);
        bindTexture(Texture2D, 0);
        return bits switch { 16 => DepthComponent16, 32 => DepthComponent32, _ => DepthComponent24 };
    }

    /// <summary>Copies colour and depth of the bound read framebuffer into the bound draw framebuffer, sample by nearest.</summary>
    public void BlitColourAndDepth(int width, int height) =>
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit | DepthBufferBit, Nearest);

    public void Delete(uint id)
    {
        if (id != 0) deleteRenderbuffers(1, &id);
    }
}
