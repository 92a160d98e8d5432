using System.Numerics;
using Raylib_cs;
using OneGun.Engine;
using G = OneGun.Engine.GraphicsSettings;

namespace OneGun.Rendering;

/// <summary>
/// The post-processing chain. With any effect on (or the camera's depth switch, or the depth view)
/// the 3D pass draws into a render texture and <see cref="End"/> draws it to the window through the
/// composite shader. The small blurred copies the effects need (bloom's glow, the soft frame of blur
/// and depth of field) are made from the frame before, still in the render texture: by
/// <see cref="AfterFrame"/> once it is shown, else at <see cref="Begin"/> (from the frame itself when
/// there is none before it). The software rasteriser works on those small passes while the game
/// updates and sends the 3D pass, instead of the frame waiting for each of them between the 3D pass
/// and the composite (they trail what moves by one frame, which copies this soft hide). With
/// everything off the 3D pass draws straight to the window and nothing here costs anything.
/// </summary>
public sealed unsafe class PostProcess : IDisposable
{
    private Shader? bright, blur, glow, composite, depthView;
    private ShaderFiles? files;
    /// <summary>The composite program of each set of effects in use (by <see cref="EffectMask"/>), made the first time the set is drawn; null, it failed.</summary>
    private readonly Dictionary<int, Composite?> composites = new();
    private Texture2D lut;
    private string? lutLook;
    private bool lutLoaded;

    private RenderTexture2D sceneTarget;
    private bool sceneHasDepthTexture;
    /// <summary>Whether the 3D pass's texture is read with bilinear filtering (for the glow, the lens and the colour fringes).</summary>
    private bool sceneFiltered;
    /// <summary>Whether the render texture holds the last frame drawn (not since it was made or the effects were all off).</summary>
    private bool sceneDrawn;
    /// <summary>Whether this frame's small copies were made at <see cref="Begin"/>, from the last frame.</summary>
    private bool copiesMade;
    /// <summary>Whether bloom's glow and the soft frame for the next frame were made by <see cref="AfterFrame"/>, once the last frame was shown.</summary>
    private bool glowAhead, softAhead;
    private RenderTexture2D bloomA, softA, softB;
    private int width, height;
    /// <summary>The window in logical pixels, where the processed frame is drawn (the targets have the
    /// framebuffer's pixels: twice as many each way on a 2× display, so the picture stays sharp).</summary>
    private int screenWidth, screenHeight;
    private bool active;

    private int locThreshold, locKnee, locTexel, locDirection;
    private int locGlowThreshold, locGlowKnee, locGlowTexel, locGlowSpacing;
    private int locDepthNear, locDepthFar, locDepthRange;

    /// <summary>Which effects run this frame (read from the desktop settings at <see cref="Begin"/>).</summary>
    public bool Bloom, Blur, Grading, Filter, Chromatic, Lens, Vignette, Dof, Fxaa;

    /// <summary>The composite shader's defines, one per effect, in the order of <see cref="EffectMask"/>'s bits.</summary>
    public static readonly IReadOnlyList<string> Defines = ["BLOOM", "BLUR", "GRADING", "FILTER", "CHROMATIC", "LENS", "VIGNETTE", "DOF", "FXAA"];

    /// <summary>This frame's effects as bits (bloom 1, blur 2, grading 4 … in the order of <see cref="Defines"/>).</summary>
    public int EffectMask =>
        (Bloom ? 1 : 0) | (Blur ? 2 : 0) | (Grading ? 4 : 0) | (Filter ? 8 : 0) | (Chromatic ? 16 : 0)
        | (Lens ? 32 : 0) | (Vignette ? 64 : 0) | (Dof ? 128 : 0) | (Fxaa ? 256 : 0);

    /// <summary>Shows the frame's depth instead of its colours (debug view, F2).</summary>
    public bool DepthView { get; set; }

    /// <summary>Whether the frame's depth was kept in a texture this frame.</summary>
    public bool DepthKept => active && sceneHasDepthTexture;

    public void Load(ShaderFiles files)
    {
        bright = files.Load("bright.fs");
        blur = files.Load("blur.fs");
        glow = files.Load("glow.fs");
        composite = files.Load("composite.fs");
        depthView = files.Load("depth.fs");
        if (bright is { } b)
        {
            locThreshold = Raylib.GetShaderLocation(b, "threshold");
            locKnee = Raylib.GetShaderLocation(b, "knee");
            locTexel = Raylib.GetShaderLocation(b, "texel");
        }
        if (blur is { } bl) locDirection = Raylib.GetShaderLocation(bl, "direction");
        if (glow is { } gl)
        {
            locGlowThreshold = Raylib.GetShaderLocation(gl, "threshold");
            locGlowKnee = Raylib.GetShaderLocation(gl, "knee");
            locGlowTexel = Raylib.GetShaderLocation(gl, "texel");
            locGlowSpacing = Raylib.GetShaderLocation(gl, "spacing");
        }
        this.files = files;
        // the plain copy, from the file as it is: a broken file switches every effect off at once
        if (composite is { } c)
        {
            composites[0] = new Composite(c);
            // the default look is ready before the first frame
            CompositeFor(DefaultMask);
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
        Bloom = hasComposite && glow is not null && G.IsOn(s, G.BLOOM);
        // not a player's switch: the pause screen's background is blurred
        Blur = hasComposite && hasBlur && scene.Paused;
        Grading = hasComposite && G.IsOn(s, G.GRADING);
        Filter = hasComposite && G.IsOn(s, G.FILTER);
        Chromatic = hasComposite && G.IsOn(s, G.CHROMATIC);
        Lens = hasComposite && G.IsOn(s, G.LENS);
        Vignette = hasComposite && G.IsOn(s, G.VIGNETTE);
        Dof = hasComposite && hasBlur && G.IsOn(s, G.DOF);
        Fxaa = hasComposite && G.IsOn(s, G.FXAA);
        var cam = scene.MainCamera;
        bool keepDepth = Dof || DepthView || cam is { RenderDepth: true };
        bool any = EffectMask != 0 || (DepthView && depthView is not null) || keepDepth;
        active = any;
        bool glowMade = glowAhead, softMade = softAhead;
        glowAhead = softAhead = false;
        if (!any)
        {
            // the render texture keeps an old frame: no copies are made from it once something comes back on
            sceneDrawn = false;
            return;
        }

        (screenWidth, screenHeight) = (Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        var (w, h) = HighDpi.TargetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), screenWidth, screenHeight);
        if (w != width || h != height || keepDepth != sceneHasDepthTexture || sceneTarget.Id == 0) Resize(w, h, keepDepth);
        if (Grading) EnsureLut(scene.Lighting.Look);
        // the glow, the lens and the colour fringes read between pixels; everything else (the anti-aliasing too)
        // reads pixel for pixel, cheaper
        bool filtered = Bloom || Lens || Chromatic;
        if (filtered != sceneFiltered)
        {
            Raylib.SetTextureFilter(sceneTarget.Texture, filtered ? TextureFilter.Bilinear : TextureFilter.Point);
            sceneFiltered = filtered;
        }
        // from the last frame, before this one overwrites it; without one, from this frame at the end
        copiesMade = sceneDrawn;
        if (copiesMade) MakeCopies(glow: !glowMade, soft: !softMade);
        Raylib.BeginTextureMode(sceneTarget);
    }

    /// <summary>Ends the 3D pass and draws the processed frame to the window.</summary>
    public void End(Scene scene)
    {
        if (!active) return;
        Raylib.EndTextureMode();
        sceneDrawn = true;
        if (!copiesMade) MakeCopies(glow: true, soft: true);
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

        var program = CompositeFor(EffectMask);
        if (program is null)
        {
            DrawFlipped(sceneTarget.Texture, screenWidth, screenHeight);
            return;
        }
        var c = program.Shader;
        Raylib.BeginShaderMode(c);
        program.Set(c, "texel", new Vector2(1f / width, 1f / height));
        program.Set(c, "bloomIntensity", EffectTuning.BloomIntensity);
        program.Set(c, "blurAmount", EffectTuning.BlurAmount);
        program.Set(c, "lutSize", EffectTuning.LutSize);
        program.Set(c, "lutRange", EffectTuning.LutRange);
        program.Set(c, "gradingAmount", lutLook is null ? 1f : EffectTuning.GradingAmount);
        program.Set(c, "tint", EffectTuning.Tint);
        program.Set(c, "saturation", EffectTuning.Saturation);
        program.Set(c, "contrast", EffectTuning.Contrast);
        program.Set(c, "exposure", EffectTuning.Exposure);
        program.Set(c, "chromaticAmount", EffectTuning.ChromaticAmount);
        program.Set(c, "lensK", EffectTuning.LensK);
        program.Set(c, "vignetteRadius", EffectTuning.VignetteRadius);
        program.Set(c, "vignetteSoftness", EffectTuning.VignetteSoftness);
        program.Set(c, "vignetteStrength", EffectTuning.VignetteStrength);
        program.Set(c, "focusDistance", G.FocusDistance(scene.DesktopSettings, cam));
        program.Set(c, "focusRange", EffectTuning.FocusRange);
        program.Set(c, "nearPlane", near);
        program.Set(c, "farPlane", far);
        program.Set(c, "aspect", new Vector2(width / (float)height, 1f));
        if (program.BloomTex >= 0) Raylib.SetShaderValueTexture(c, program.BloomTex, bloomA.Texture);
        if (program.SoftTex >= 0) Raylib.SetShaderValueTexture(c, program.SoftTex, softA.Texture);
        if (program.DepthTex >= 0) Raylib.SetShaderValueTexture(c, program.DepthTex, sceneHasDepthTexture ? sceneTarget.Depth : softA.Texture);
        if (program.LutTex >= 0 && lutLoaded) Raylib.SetShaderValueTexture(c, program.LutTex, lut);
        DrawFlipped(sceneTarget.Texture, screenWidth, screenHeight);
        Raylib.EndShaderMode();
    }

    /// <summary>The small copies this frame's effects read: bloom's glow, the soft frame of blur and depth of field
    /// (those not made already).</summary>
    private void MakeCopies(bool glow, bool soft)
    {
        if (Bloom && glow) Glow();
        if ((Blur || Dof) && soft)
        {
            Downsample(softA, -1f, 0f);
            BlurTwice(softA, softB);
        }
    }

    /// <summary>Once the frame is shown: makes the next frame's small copies from it now (with this frame's
    /// effects), so that the rasteriser works on them while the game updates and sleeps, not at the next
    /// frame's start, where they wait for nothing but still hold up its 3D pass. The next frame makes at
    /// its start whatever this did not (an effect just switched on); after a resize, from itself.</summary>
    public void AfterFrame()
    {
        if (!active || !sceneDrawn) return;
        MakeCopies(glow: true, soft: true);
        glowAhead = Bloom;
        softAhead = Blur || Dof;
    }

    /// <summary>The composite program for a set of effects, compiled the first time it is asked for.</summary>
    private Composite? CompositeFor(int mask)
    {
        if (composites.TryGetValue(mask, out var known)) return known;
        var defines = new List<string>();
        for (int i = 0; i < Defines.Count; i++)
            if ((mask & (1 << i)) != 0) defines.Add(Defines[i]);
        var shader = files?.LoadWith("composite.fs", defines);
        var program = shader is { } sh ? new Composite(sh) : null;
        composites[mask] = program;
        return program;
    }

    /// <summary>Compiles the composite program of every set of effects in <paramref name="masks"/> now, not at its first frame.</summary>
    public void Prepare(params int[] masks)
    {
        if (composite is null) return;
        foreach (var m in masks) CompositeFor(m);
    }

    /// <summary>The mask of the effects on by default.</summary>
    public static int DefaultMask => MaskOf(G.DefaultSet);

    /// <summary>The mask of a list of effect names (as the desktop settings name them).</summary>
    public static int MaskOf(IEnumerable<string> effects)
    {
        int mask = 0;
        foreach (var e in effects)
        {
            int i = e switch
            {
                G.BLOOM => 0, G.BLUR => 1, G.GRADING => 2, G.FILTER => 3, G.CHROMATIC => 4,
                G.LENS => 5, G.VIGNETTE => 6, G.DOF => 7, G.FXAA => 8, _ => -1,
            };
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>One compiled composite program and where its uniforms are (-1: the set does not use it).</summary>
    private sealed class Composite
    {
        public readonly Shader Shader;
        public readonly int BloomTex, SoftTex, DepthTex, LutTex;
        private readonly Dictionary<string, int> locs = new(StringComparer.Ordinal);

        public Composite(Shader shader)
        {
            Shader = shader;
            BloomTex = Raylib.GetShaderLocation(shader, "bloomTex");
            SoftTex = Raylib.GetShaderLocation(shader, "softTex");
            DepthTex = Raylib.GetShaderLocation(shader, "depthTex");
            LutTex = Raylib.GetShaderLocation(shader, "lutTex");
            foreach (var n in (ReadOnlySpan<string>)["texel", "bloomIntensity", "blurAmount", "lutSize", "lutRange", "gradingAmount", "tint",
                         "saturation", "contrast", "exposure", "chromaticAmount", "lensK", "vignetteRadius", "vignetteSoftness",
                         "vignetteStrength", "focusDistance", "focusRange", "nearPlane", "farPlane", "aspect"])
            {
                int at = Raylib.GetShaderLocation(shader, n);
                if (at >= 0) locs[n] = at;
            }
        }

        public void Set(Shader s, string name, float v)
        {
            if (locs.TryGetValue(name, out int at)) Raylib.SetShaderValue(s, at, v, ShaderUniformDataType.Float);
        }

        public void Set(Shader s, string name, Vector2 v)
        {
            if (locs.TryGetValue(name, out int at)) Raylib.SetShaderValue(s, at, v, ShaderUniformDataType.Vec2);
        }

        public void Set(Shader s, string name, Vector3 v)
        {
            if (locs.TryGetValue(name, out int at)) Raylib.SetShaderValue(s, at, v, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>The grading table for <paramref name="look"/> (an arena's name; none: neutral), made when the look changes.</summary>
    private void EnsureLut(string? look)
    {
        string key = look ?? "";
        if (lutLoaded && lutLook == key) return;
        if (lutLoaded) Raylib.UnloadTexture(lut);
        var (w, h) = ColorLut.StripSize(EffectTuning.LutSize);
        var bytes = ColorLut.ForLook(look, EffectTuning.LutSize, EffectTuning.LutRange);
        fixed (byte* p = bytes)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            lut = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(lut, TextureFilter.Point);
        Raylib.SetTextureWrap(lut, TextureWrap.Clamp);
        lutLook = key;
        lutLoaded = true;
    }

    /// <summary>The 3D pass's texture shrunk into <paramref name="target"/>, keeping only what is brighter than <paramref name="threshold"/>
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

    /// <summary>Bloom's glow in one pass from the 3D pass's texture into the small bloom texture.</summary>
    private void Glow()
    {
        var gl = glow!.Value;
        int sw = bloomA.Texture.Width, sh = bloomA.Texture.Height;
        Raylib.BeginTextureMode(bloomA);
        Raylib.BeginShaderMode(gl);
        Raylib.SetShaderValue(gl, locGlowThreshold, EffectTuning.BloomThreshold, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(gl, locGlowKnee, EffectTuning.BloomKnee, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(gl, locGlowTexel, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(gl, locGlowSpacing, EffectTuning.BloomSpacing, ShaderUniformDataType.Float);
        DrawFlipped(sceneTarget.Texture, sw, sh);
        Raylib.EndShaderMode();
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
        sceneFiltered = false;
        sceneDrawn = false;
        glowAhead = softAhead = false;
        int sw = Math.Max(1, w / EffectTuning.SoftDownscale), sh = Math.Max(1, h / EffectTuning.SoftDownscale);
        softA = Small(sw, sh); softB = Small(sw, sh);
        int bw = Math.Max(1, w / EffectTuning.BloomDownscale), bh = Math.Max(1, h / EffectTuning.BloomDownscale);
        bloomA = Small(bw, bh);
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
        foreach (var t in new[] { bloomA, softA, softB })
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        sceneTarget = default;
        bloomA = softA = softB = default;
    }

    public void Dispose()
    {
        Unload();
        if (lutLoaded) Raylib.UnloadTexture(lut);
        lutLoaded = false;
        foreach (var program in composites.Values)
            if (program is not null && (composite is not { } plain || program.Shader.Id != plain.Id)) Raylib.UnloadShader(program.Shader);
        composites.Clear();
        foreach (var s in new[] { bright, blur, glow, composite, depthView })
            if (s is { } sh) Raylib.UnloadShader(sh);
        bright = blur = glow = composite = depthView = null;
    }
}
