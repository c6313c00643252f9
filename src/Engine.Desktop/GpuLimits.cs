namespace Engine.Desktop;

/// <summary>What the window's GPU reports it can make.</summary>
internal static unsafe class GpuLimits
{
    private const int GlMaxTextureSize = 0x0D33, GlMaxRenderbufferSize = 0x84E8;

    /// <summary>
    /// The longest side of both a texture and a renderbuffer (a render texture's depth buffer is one); the headless
    /// default when the GPU does not say. Needs the window's GL context.
    /// </summary>
    public static int MaxTextureSize()
    {
        int texture = 0, renderbuffer = 0;
        Gl.GetIntegerv(GlMaxTextureSize, &texture);
        Gl.GetIntegerv(GlMaxRenderbufferSize, &renderbuffer);
        int max = Math.Min(texture, renderbuffer);
        return max > 0 ? max : HeadlessBackend.DefaultMaxTextureSize;
    }
}
