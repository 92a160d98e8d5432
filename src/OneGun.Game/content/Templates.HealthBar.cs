using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The health bar above a character's head.
public static partial class Templates
{
    /// <summary>A character's health bar: a small world-space canvas above the head with a dark plate
    /// and a fill that shrinks towards its left end. A bot's panel starts hidden.</summary>
    /// <remarks>The colour-blind-safe look gives the fill <paramref name="safeColour"/> and, on a bot's
    /// bar (<paramref name="striped"/>), dark stripes.</remarks>
    public static GameObject HealthBarObject(Scene scene, Transform root, Color fillColour, Color safeColour, bool striped, bool shown)
    {
        var go = scene.CreateObject("HealthBar", root);
        go.Transform.LocalPosition = new Vector3(0f, Tuning.HealthBarHeight, 0f);
        var bar = go.AddComponent<HealthBar>();

        var panel = scene.CreateObject("Panel", go.Transform);
        panel.Layer = LayerMask.UI;
        panel.AddComponent<RectTransform>().SizeDelta = new Vector2(Tuning.HealthBarWidthPx, Tuning.HealthBarHeightPx);
        var canvas = panel.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldSize = new Vector2(Tuning.HealthBarWidthPx, Tuning.HealthBarHeightPx);
        canvas.WorldUnitsPerPixel = Tuning.HealthBarUnitsPerPixel;

        var plate = scene.UI.CreateWidget("Plate", panel.Transform);
        plate.Stretch();
        var plateImage = plate.GameObject.AddComponent<Image>();
        plateImage.Color = Tuning.HealthBarPlate;
        plateImage.RaycastTarget = false;

        var fill = scene.UI.CreateWidget("Fill", panel.Transform);
        fill.Stretch(2f);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.AnchoredPosition = new Vector2(2f, 0f);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = fillColour;
        fillImage.RaycastTarget = false;
        bar.fillBar = fillImage;
        ColourCue.ForImage(go, fillImage, fillColour, safeColour, striped ? "stripes" : null);

        panel.SetActive(shown);

        // The sniper's lock mark over the character (shown while a sniper aims at it).
        var hud = scene.CreateObject("SniperHUD", go.Transform);
        hud.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        hud.Transform.LocalScale = new Vector3(0.35f);
        var hr = hud.AddComponent<Renderer>();
        hr.Shape = Shape.Sphere;
        hr.Color = Tuning.SniperSightColor;
        hr.Unlit = true;
        hud.SetActive(false);
        bar.sniperHUD = hud.Transform;
        return go;
    }
}
