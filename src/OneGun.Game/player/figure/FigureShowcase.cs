using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// A line-up of every skin, each showing a different motion (idle, running, dancing, holding a
/// weapon, falling dead), for looking at the figures in a picture of the scene.
/// </summary>
public static class FigureShowcase
{
    /// <summary>Metres between two figures of the row.</summary>
    public const float SPACING = 1.4f;

    /// <summary>Places the row at the origin along x, the figures turned towards −z (towards a camera
    /// standing behind the arena's start), and returns the model roots in skin order.</summary>
    public static GameObject[] Build(Scene scene)
    {
        int n = SkinCatalog.Count;
        var figures = new GameObject[n];
        float start = -SPACING * (n - 1) / 2f;
        var facing = MathX.Euler(0f, 160f, 0f);
        for (int i = 0; i < n; i++)
        {
            var go = scene.Instantiate(SkinCatalog.Template(i), new Vector3(start + SPACING * i, 0f, 0f), facing);
            var a = go.GetComponent<Animator>()!;
            a.SetBool(AnimatorParams.IS_RESET, true);
            a.SetInteger(AnimatorParams.IDLE_TYPE, 0);
            switch (i % 5)
            {
                case 0: a.SetInteger(AnimatorParams.IDLE_TYPE, 1); break;
                case 1: a.SetFloat(AnimatorParams.MOVE_SPEED, 1f); break;
                case 2: a.SetBool(AnimatorParams.IS_RESET, false); a.SetBool(AnimatorParams.IS_DANCE, true); break;
                case 3: a.SetBool(AnimatorParams.HAS_GUN, true); a.SetInteger(AnimatorParams.WEAPON_TYPE, 0); break;
                case 4: a.SetBool(AnimatorParams.IS_RESET, false); a.SetBool(AnimatorParams.IS_DIED, true); break;
            }
            figures[i] = go;
        }
        return figures;
    }
}
