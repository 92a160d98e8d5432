using System.Numerics;
using Raylib_cs;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Rendering;

/// <summary>
/// The shop cards' pictures: each skin's figure built once in a small scene of its own, standing
/// three-quarters to the camera, drawn by the scene renderer into a render texture at start and
/// handed to the UI renderer under <see cref="SkinCatalog.PictureId"/>.
/// </summary>
public sealed class SkinPictures : IDisposable
{
    /// <summary>Edge of one picture, pixels.</summary>
    public const int Size = 192;

    private readonly List<RenderTexture2D> targets = new();

    public void Load(SceneRenderer renderer, UiRenderer ui)
    {
        using var scene = new Scene(new SceneOptions { ScreenWidth = Size, ScreenHeight = Size });
        scene.Lighting.Background = new Engine.Color(0f, 0f, 0f, 0f);
        var cam = scene.CreateObject("Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        cam.Transform.Position = new Vector3(0f, 1.0f, -4.0f);
        cam.Transform.Rotation = MathX.Euler(2f, 0f, 0f);

        var figures = new GameObject[SkinCatalog.Count];
        for (int i = 0; i < figures.Length; i++)
        {
            figures[i] = CharacterFigure.Build(scene, SkinCatalog.Look(i));
            figures[i].Transform.Rotation = MathX.Euler(0f, 200f, 0f);
            figures[i].SetActive(false);
        }
        for (int i = 0; i < figures.Length; i++)
        {
            figures[i].SetActive(true);
            var target = Raylib.LoadRenderTexture(Size, Size);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            renderer.Draw(scene, Size, Size);
            Raylib.EndTextureMode();
            figures[i].SetActive(false);
            targets.Add(target);
            ui.SetRenderedTexture(SkinCatalog.PictureId(i), target.Texture);
        }
    }

    public void Dispose()
    {
        foreach (var t in targets) Raylib.UnloadRenderTexture(t);
        targets.Clear();
    }
}
