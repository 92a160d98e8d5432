using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The win's confetti over everything, the result panel too: two cannons at the screen's sides fire
/// volleys of paper pieces upwards and inwards from the win until the panel is closed; the pieces
/// flutter (they turn and flip) as they fall. The pieces are widgets made once and reused; the
/// throws come from a random source of their own, so a seeded run plays the same.
/// </summary>
public sealed class ConfettiCannons : Behaviour
{
    /// <summary>The pieces (children of this widget, anchored at its bottom-left corner).</summary>
    public RectTransform[] pieces = Array.Empty<RectTransform>();
    public Image[] images = Array.Empty<Image>();

    private Vector2[] pos = Array.Empty<Vector2>(), vel = Array.Empty<Vector2>();
    private float[] angle = Array.Empty<float>(), spin = Array.Empty<float>(), flip = Array.Empty<float>();
    private bool[] alive = Array.Empty<bool>();
    private Vector2[] size = Array.Empty<Vector2>();
    private readonly Random random = new(20251225);
    private float started, nextVolley;
    private int volleys, next;

    /// <summary>Whether the cannons are firing (from <see cref="Begin"/> until the win's state is left).</summary>
    public bool Playing { get; private set; }

    /// <summary>Pieces in the air now.</summary>
    public int Flying { get; private set; }

    protected override void Start()
    {
        int n = pieces.Length;
        pos = new Vector2[n]; vel = new Vector2[n]; size = new Vector2[n];
        angle = new float[n]; spin = new float[n]; flip = new float[n]; alive = new bool[n];
        for (int i = 0; i < n; i++)
        {
            size[i] = pieces[i].SizeDelta;
            images[i].Enabled = false;
        }
    }

    /// <summary>Starts the volleys (the win).</summary>
    public void Begin()
    {
        Playing = true;
        started = Time.Seconds;
        nextVolley = started;
        volleys = 0;
    }

    /// <summary>Stops and clears the pieces.</summary>
    public void Stop()
    {
        Playing = false;
        for (int i = 0; i < alive.Length; i++)
        {
            alive[i] = false;
            if (images[i].Enabled) images[i].Enabled = false;
        }
        Flying = 0;
    }

    private float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);

    /// <summary>One volley: a share of the pieces from each side, aimed up and inwards.</summary>
    private void Volley(Vector2 canvas)
    {
        int per = Math.Max(1, pieces.Length / 4);
        for (int side = 0; side < 2; side++)
            for (int k = 0; k < per; k++)
            {
                int i = next;
                next = (next + 1) % pieces.Length;
                float deg = Range(52f, 78f) * MathX.Deg2Rad;
                float speed = Range(0.75f, 1.25f) * canvas.Y;
                var dir = new Vector2(MathF.Cos(deg) * (side == 0 ? 1f : -1f), MathF.Sin(deg));
                pos[i] = new Vector2(side == 0 ? -10f : canvas.X + 10f, canvas.Y * Range(0.18f, 0.3f));
                vel[i] = dir * speed;
                angle[i] = Range(0f, 360f);
                spin[i] = Range(-540f, 540f);
                flip[i] = Range(0f, MathF.Tau);
                alive[i] = true;
                images[i].Color = Tuning.ConfettiColors[random.Next(Tuning.ConfettiColors.Length)];
            }
        volleys++;
    }

    protected override void Update()
    {
        var gm = GameManager.INSTANCE;
        if (Playing && gm is not null && gm.gameStateController.state != States.WIN_STATE) Stop();
        if (!Playing) return;
        var canvas = Scene.UI.CanvasSize;
        float now = Time.Seconds, dt = Time.Delta;
        if (now >= nextVolley)
        {
            Volley(canvas);
            // quick volleys at the win, then steadier ones while the panel shows
            nextVolley = now + (volleys < 4 ? Tuning.ConfettiVolleyFirstSeconds : Tuning.ConfettiVolleySeconds);
        }
        float gravity = Tuning.ConfettiScreenGravity * canvas.Y, drag = Tuning.ConfettiScreenDrag;
        int flying = 0;
        // Where a piece is and how it turns are for the picture only; which are flying counts anyway.
        bool drawn = Scene.IsDrawn;
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!alive[i]) continue;
            vel[i] = new Vector2(vel[i].X * (1f - drag * dt), vel[i].Y - gravity * dt);
            // paper falls no faster than its flutter lets it
            if (vel[i].Y < -Tuning.ConfettiScreenFall * canvas.Y) vel[i].Y = -Tuning.ConfettiScreenFall * canvas.Y;
            pos[i] += vel[i] * dt;
            angle[i] += spin[i] * dt;
            flip[i] += dt * 9f;
            if (pos[i].Y < -40f || pos[i].X < -80f || pos[i].X > canvas.X + 80f)
            {
                alive[i] = false;
                images[i].Enabled = false;
                continue;
            }
            flying++;
            if (!drawn)
            {
                if (!images[i].Enabled) images[i].Enabled = true;
                continue;
            }
            var p = pieces[i];
            p.AnchoredPosition = pos[i];
            p.Transform.LocalRotation = MathX.Euler(0f, 0f, angle[i]);
            p.Transform.LocalScale = new Vector3(1f, 0.25f + 0.75f * MathF.Abs(MathF.Cos(flip[i])), 1f);
            if (!images[i].Enabled) images[i].Enabled = true;
        }
        Flying = flying;
    }
}
