using System.Numerics;

namespace OneGun.Engine.Tests.UI;

public class SliderTests
{
    private const float Dt = 1f / 60f;

    // Reference 1080×1920 on a 540×960 window: scale 0.5. The track is 600×60 reference pixels at the
    // centre, so 300×30 window pixels from x 120 to 420, y 465 to 495.
    private sealed class Fixture : IDisposable
    {
        public readonly Scene Scene = new(new SceneOptions { ScreenWidth = 540, ScreenHeight = 960 });
        public Slider Slider = null!;
        public Button Below = null!, Beside = null!;
        public int BelowClicks, BesideClicks;
        public readonly List<float> Changes = new();

        public Fixture()
        {
            Scene.Build(() =>
            {
                var canvas = Scene.UI.CreateCanvas("HUD", 0);
                // a button under the whole slider, and one beside it
                var under = Scene.UI.CreateWidget("Under", canvas.Transform, Vector2.Zero, new Vector2(800, 200));
                under.GameObject.AddComponent<Image>();
                Below = under.GameObject.AddComponent<Button>();
                Below.OnClick.AddListener(() => BelowClicks++);
                var beside = Scene.UI.CreateWidget("Beside", canvas.Transform, new Vector2(0, 400), new Vector2(300, 100));
                beside.GameObject.AddComponent<Image>();
                Beside = beside.GameObject.AddComponent<Button>();
                Beside.OnClick.AddListener(() => BesideClicks++);

                var track = Scene.UI.CreateWidget("Track", canvas.Transform, Vector2.Zero, new Vector2(600, 60));
                track.GameObject.AddComponent<Image>();
                var fill = Scene.UI.CreateWidget("Fill", track.Transform);
                var fillImage = fill.GameObject.AddComponent<Image>();
                fillImage.RaycastTarget = false;
                var handle = Scene.UI.CreateWidget("Handle", track.Transform, Vector2.Zero, new Vector2(80, 80));
                handle.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
                handle.GameObject.AddComponent<Image>();
                Slider = track.GameObject.AddComponent<Slider>();
                Slider.MinValue = 2f;
                Slider.MaxValue = 40f;
                Slider.Fill = fillImage;
                Slider.Handle = handle;
                Slider.SetValueWithoutNotify(16f);
                Slider.OnValueChanged.AddListener(v => Changes.Add(v));
            });
        }

        public void Step(bool held, float x, float y = 480f) => Scene.Step(Dt, new PointerSample(held, x, y));

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void A_press_on_the_track_sets_the_value_there_and_a_drag_follows_the_pointer_even_off_the_slider()
    {
        using var f = new Fixture();
        f.Step(false, 0f);
        f.Step(true, 195f); // a quarter of the way along
        Assert.Equal(2f + 0.25f * 38f, f.Slider.Value, 3);
        Assert.True(f.Slider.IsDragged);
        Assert.Same(f.Slider, f.Scene.UI.DraggedSlider);
        Assert.Equal(0.25f, f.Slider.Fill!.FillAmount, 3);
        Assert.Equal(0.25f, f.Slider.Handle!.AnchorMin.X, 3);

        f.Step(true, 345f, 700f); // three quarters, far above the track
        Assert.Equal(2f + 0.75f * 38f, f.Slider.Value, 3);
        f.Step(true, 600f, 100f); // past the right end: the top of the range
        Assert.Equal(40f, f.Slider.Value);
        f.Step(true, -50f); // past the left end: the bottom
        Assert.Equal(2f, f.Slider.Value);
        f.Step(false, 270f); // the release point counts, then the slider lets go
        Assert.Equal(21f, f.Slider.Value, 3);
        Assert.False(f.Slider.IsDragged);
        Assert.Null(f.Scene.UI.DraggedSlider);
        f.Step(false, 400f);
        Assert.Equal(21f, f.Slider.Value, 3);

        Assert.Equal([2f + 0.25f * 38f, 2f + 0.75f * 38f, 40f, 2f, 21f], f.Changes.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_drag_on_the_slider_clicks_no_button_and_a_press_elsewhere_does_not_move_it()
    {
        using var f = new Fixture();
        f.Step(false, 0f);
        f.Step(true, 200f);
        f.Step(false, 200f); // pressed and released over the slider above the button
        Assert.Equal(0, f.BelowClicks);

        f.Step(true, 270f, 680f); // on the button beside it, then dragged over the track and let go there
        f.Step(true, 300f, 480f);
        f.Step(false, 300f, 480f);
        Assert.Equal(0, f.BesideClicks); // released off the button that was pressed: no click
        Assert.Single(f.Changes); // only the first press moved the slider

        f.Step(true, 270f, 680f); // a press and release on the button still clicks it
        f.Step(false, 270f, 680f);
        Assert.Equal(1, f.BesideClicks);
    }

    [Theory]
    [InlineData(100f, 40f)]
    [InlineData(-3f, 2f)]
    [InlineData(float.NaN, 16f)]
    public void Values_set_by_code_stay_in_the_range(float set, float expected)
    {
        using var f = new Fixture();
        f.Slider.Value = set;
        Assert.Equal(expected, f.Slider.Value);
    }

    [Fact]
    public void Steps_snap_the_value_and_a_hidden_or_locked_slider_is_not_grabbed()
    {
        using var f = new Fixture();
        f.Slider.Step = 0.5f;
        f.Slider.Value = 10.3f;
        Assert.Equal(10.5f, f.Slider.Value);

        f.Slider.Interactable = false;
        f.Step(false, 0f);
        f.Step(true, 195f);
        f.Step(false, 195f);
        Assert.Equal(10.5f, f.Slider.Value);
        Assert.Null(f.Scene.UI.DraggedSlider);

        f.Slider.Interactable = true;
        f.Slider.GameObject.SetActive(false);
        f.Step(true, 195f);
        f.Step(false, 195f);
        Assert.Equal(10.5f, f.Slider.Value);
        Assert.Equal(1, f.BelowClicks); // with the slider hidden the press reaches the button under it
    }
}
