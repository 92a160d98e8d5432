using System.Numerics;
using Raylib_cs;
using OneGun.Engine;
using G = OneGun.Engine.GraphicsSettings;

namespace OneGun.Rendering;

/// <summary>
/// The post-processing chain. With any effect on (or the camera's depth switch, or the depth view)
/// the 3D pass draws into a render texture; <see cref="End"/> then makes the small blurred copies
/// the effects need (bloom's bright parts, the soft frame for blur and depth of field) and draws the
/// frame to the window through the composite shader. With everything off the 3D pass draws straight
/// to the window and nothing here costs anything.
/// </summary>
public sealed unsafe class PostProcess : IDisposable
{
    private Shader? bright, blur, composite, depthView;
    private Texture2D lut;
    private string? lutLook;
    private bool lutLoaded;

    private RenderTexture2D sceneTarget;
    private bool sceneHasDepthTexture;
    private RenderTexture2D bloomA, bloomB, softA, softB;
    private int width, height;
    /// <summary>The window in logical pixels, where the processed frame is drawn (the targets have the
    /// framebuffer's pixels: twice as many each way on a 2× display, so the picture stays sharp).</summary>
    private int screenWidth, screenHeight;
    private bool active;

    private int locThreshold, locKnee, locTexel, locDirection;
    private int locBloomTex, locSoftTex, locDepthTex, locLutTex;
    private readonly Dictionary<string, int> locs = new(StringComparer.Ordinal);
    private int locDepthNear, locDepthFar, locDepthRange;

    /// <summary>Which effects run this frame (read from the desktop settings at <see cref="Begin"/>).</summary>
    public bool Bloom, Blur, Grading, Filter, Chromatic, Lens, Vignette, Dof;

    /// <summary>Shows the frame's depth instead of its colours (debug view, F2).</summary>
    public bool DepthView { get; set; }

    /// <summary>Whether the frame's depth was kept in a texture this frame.</summary>
    public bool DepthKept => active && sceneHasDepthTexture;

    public void Load(ShaderFiles files)
    {
        bright = files.Load("bright.fs");
        blur = files.Load("blur.fs");
        composite = files.Load("composite.fs");
        depthView = files.Load("depth.fs");
        if (bright is { } b)
        {
            locThreshold = Raylib.GetShaderLocation(b, "threshold");
            locKnee = Raylib.GetShaderLocation(b, "knee");
            locTexel = Raylib.GetShaderLocation(b, "texel");
        }
        if (blur is { } bl) locDirection = Raylib.GetShaderLocation(bl, "direction");
        if (composite is { } c)
        {
            locBloomTex = Raylib.GetShaderLocation(c, "bloomTex");
            locSoftTex = Raylib.GetShaderLocation(c, "softTex");
            locDepthTex = Raylib.GetShaderLocation(c, "depthTex");
            locLutTex = Raylib.GetShaderLocation(c, "lutTex");
            foreach (var n in new[] { "useBloom", "useBlur", "useGrading", "useFilter", "useChromatic", "useLens", "useVignette", "useDof",
                         "bloomIntensity", "blurAmount", "lutSize", "gradingAmount", "tint", "saturation", "contrast", "exposure",
                         "chromaticAmount", "lensK", "vignetteRadius", "vignetteSoftness", "vignetteStrength",
                         "focusDistance", "focusRange", "nearPlane", "farPlane", "aspect" })
                locs[n] = Raylib.GetShaderLocation(c, n);
        }
        if (depthView is { } d)
        {
            locDepthNear = Raylib.GetShaderLocation(d, "nearPlane");
            locDepthFar = Raylib.GetShaderLocation(d, "farPlane");
            locDepthRange = Raylib.GetShaderLocation(d, "viewRange");
        }
    }

    /// <summary>Reads the switches and, when anything is on, starts drawing the 3D pass into the render texture.</summary>
    public void Begin(Scene scene)
    {
        var s = scene.DesktopSettings;
        bool hasComposite = composite is not null;
        bool hasBlur = blur is not null;
        Bloom = hasComposite && hasBlur && bright is not null && G.IsOn(s, G.BLOOM);
        // not a player's switch: the pause screen's background is blurred
        Blur = hasComposite && hasBlur && scene.Paused;
        Grading = hasComposite && G.IsOn(s, G.GRADING);
        Filter = hasComposite && G.IsOn(s, G.FILTER);
        Chromatic = hasComposite && G.IsOn(s, G.CHROMATIC);
        Lens = hasComposite && G.IsOn(s, G.LENS);
        Vignette = hasComposite && G.IsOn(s, G.VIGNETTE);
        Dof = hasComposite && hasBlur && G.IsOn(s, G.DOF);
        var cam = scene.MainCamera;
        bool keepDepth = Dof || DepthView || cam is { RenderDepth: true };
        bool any = Bloom || Blur || Grading || Filter || Chromatic || Lens || Vignette || Dof || (DepthView && depthView is not null) || keepDepth;
        active = any;
        if (!any) return;

        (screenWidth, screenHeight) = (Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        var (w, h) = HighDpi.TargetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), screenWidth, screenHeight);
        if (w != width || h != height || keepDepth != sceneHasDepthTexture || sceneTarget.Id == 0) Resize(w, h, keepDepth);
        if (Grading) EnsureLut(scene.Lighting.Look);
        Raylib.BeginTextureMode(sceneTarget);
    }

    /// <summary>Ends the 3D pass and draws the processed frame to the window.</summary>
    public void End(Scene scene)
    {
        if (!active) return;
        Raylib.EndTextureMode();
        var cam = scene.MainCamera;
        // without a scene camera, raylib's own 3D mode's planes
        float near = cam?.Near ?? 0.01f, far = cam?.Far ?? 1000f;

        if (DepthView && depthView is { } dv && sceneHasDepthTexture)
        {
            Raylib.BeginShaderMode(dv);
            Raylib.SetShaderValue(dv, locDepthNear, near, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(dv, locDepthFar, far, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(dv, locDepthRange, EffectTuning.DepthViewRange, ShaderUniformDataType.Float);
            DrawFlipped(sceneTarget.Depth, screenWidth, screenHeight);
            Raylib.EndShaderMode();
            return;
        }

        if (Bloom)
        {
            Downsample(bloomA, EffectTuning.BloomThreshold, EffectTuning.BloomKnee);
            BlurTwice(bloomA, bloomB);
        }
        if (Blur || Dof)
        {
            Downsample(softA, -1f, 0f);
            BlurTwice(softA, softB);
        }

        var c = composite!.Value;
        Raylib.BeginShaderMode(c);
        SetInt(c, "useBloom", Bloom); SetInt(c, "useBlur", Blur); SetInt(c, "useGrading", Grading); SetInt(c, "useFilter", Filter);
        SetInt(c, "useChromatic", Chromatic); SetInt(c, "useLens", Lens); SetInt(c, "useVignette", Vignette); SetInt(c, "useDof", Dof);
        SetFloat(c, "bloomIntensity", EffectTuning.BloomIntensity);
        SetFloat(c, "blurAmount", EffectTuning.BlurAmount);
        SetFloat(c, "lutSize", EffectTuning.LutSize);
        SetFloat(c, "gradingAmount", lutLook is null ? 1f : EffectTuning.GradingAmount);
        Raylib.SetShaderValue(c, locs["tint"], EffectTuning.Tint, ShaderUniformDataType.Vec3);
        SetFloat(c, "saturation", EffectTuning.Saturation);
        SetFloat(c, "contrast", EffectTuning.Contrast);
        SetFloat(c, "exposure", EffectTuning.Exposure);
        SetFloat(c, "chromaticAmount", EffectTuning.ChromaticAmount);
        SetFloat(c, "lensK", EffectTuning.LensK);
        SetFloat(c, "vignetteRadius", EffectTuning.VignetteRadius);
        SetFloat(c, "vignetteSoftness", EffectTuning.VignetteSoftness);
        SetFloat(c, "vignetteStrength", EffectTuning.VignetteStrength);
        SetFloat(c, "focusDistance", G.FocusDistance(scene.DesktopSettings, cam));
        SetFloat(c, "focusRange", EffectTuning.FocusRange);
        SetFloat(c, "nearPlane", near);
        SetFloat(c, "farPlane", far);
        Raylib.SetShaderValue(c, locs["aspect"], new Vector2(width / (float)height, 1f), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueTexture(c, locBloomTex, bloomA.Texture);
        Raylib.SetShaderValueTexture(c, locSoftTex, softA.Texture);
        Raylib.SetShaderValueTexture(c, locDepthTex, sceneHasDepthTexture ? sceneTarget.Depth : softA.Texture);
        Raylib.SetShaderValueTexture(c, locLutTex, lut);
        DrawFlipped(sceneTarget.Texture, screenWidth, screenHeight);
        Raylib.EndShaderMode();
    }

    /// <summary>The grading table for <paramref name="look"/> (an arena's name; none: neutral), made when the look changes.</summary>
    private void EnsureLut(string? look)
    {
        string key = look ?? "";
        if (lutLoaded && lutLook == key) return;
        if (lutLoaded) Raylib.UnloadTexture(lut);
        var (w, h) = ColorLut.StripSize(EffectTuning.LutSize);
        var bytes = ColorLut.ForLook(look, EffectTuning.LutSize);
        fixed (byte* p = bytes)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            lut = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(lut, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(lut, TextureWrap.Clamp);
        lutLook = key;
        lutLoaded = true;
    }

    /// <summary>The 3D pass shrunk into <paramref name="target"/>, keeping only what is brighter than <paramref name="threshold"/>
    /// (the plain copy without the bright-pass shader: a nearest-pixel shrink).</summary>
    private void Downsample(RenderTexture2D target, float threshold, float knee)
    {
        int sw = target.Texture.Width, sh = target.Texture.Height;
        Raylib.BeginTextureMode(target);
        if (bright is { } br)
        {
            Raylib.BeginShaderMode(br);
            Raylib.SetShaderValue(br, locThreshold, threshold, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(br, locKnee, knee, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(br, locTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
            DrawFlipped(sceneTarget.Texture, sw, sh);
            Raylib.EndShaderMode();
        }
        else DrawFlipped(sceneTarget.Texture, sw, sh);
        Raylib.EndTextureMode();
    }

    /// <summary>Blurs <paramref name="a"/> across (into <paramref name="b"/>) then up (back into <paramref name="a"/>).</summary>
    private void BlurTwice(RenderTexture2D a, RenderTexture2D b)
    {
        var bl = blur!.Value;
        int sw = a.Texture.Width, sh = a.Texture.Height;
        Raylib.BeginTextureMode(b);
        Raylib.BeginShaderMode(bl);
        Raylib.SetShaderValue(bl, locDirection, new Vector2(1f / sw, 0f), ShaderUniformDataType.Vec2);
        DrawFlipped(a.Texture, sw, sh);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(a);
        Raylib.BeginShaderMode(bl);
        Raylib.SetShaderValue(bl, locDirection, new Vector2(0f, 1f / sh), ShaderUniformDataType.Vec2);
        DrawFlipped(b.Texture, sw, sh);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void SetInt(Shader s, string name, bool on) => Raylib.SetShaderValue(s, locs[name], on ? 1 : 0, ShaderUniformDataType.Int);
    private void SetFloat(Shader s, string name, float v) => Raylib.SetShaderValue(s, locs[name], v, ShaderUniformDataType.Float);

    /// <summary>A render texture drawn upright over <paramref name="w"/>×<paramref name="h"/> (render textures are stored bottom-up).</summary>
    private static void DrawFlipped(Texture2D t, int w, int h) =>
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);

    private void Resize(int w, int h, bool depthTexture)
    {
        Unload();
        width = w;
        height = h;
        sceneTarget = LoadTarget(w, h, depthTexture);
        sceneHasDepthTexture = depthTexture;
        int sw = Math.Max(1, w / EffectTuning.SoftDownscale), sh = Math.Max(1, h / EffectTuning.SoftDownscale);
        bloomA = Small(sw, sh); bloomB = Small(sw, sh); softA = Small(sw, sh); softB = Small(sw, sh);
    }

    private static RenderTexture2D Small(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    /// <summary>A colour texture with a depth attachment: a texture the shaders can read when asked, else a render buffer.</summary>
    private static RenderTexture2D LoadTarget(int w, int h, bool depthTexture)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        t.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(w, h, !depthTexture), Width = w, Height = h, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(t.Id, t.Depth.Id, FramebufferAttachType.Depth,
            depthTexture ? FramebufferAttachTextureType.Texture2D : FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        // read back pixel for pixel: nearest sampling is exact there and far cheaper for a software rasteriser
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    private void Unload()
    {
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        foreach (var t in new[] { bloomA, bloomB, softA, softB })
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        sceneTarget = default;
        bloomA = bloomB = softA = softB = default;
    }

    public void Dispose()
    {
        Unload();
        if (lutLoaded) Raylib.UnloadTexture(lut);
        lutLoaded = false;
        foreach (var s in new[] { bright, blur, composite, depthView })
            if (s is { } sh) Raylib.UnloadShader(sh);
        bright = blur = composite = depthView = null;
    }
}
