using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The finger: in play a floating stick (the press point is the base, the finger the knob; the base
/// is pulled along when the finger goes farther than <see cref="clampMagnitude"/>) that steers the
/// player; in the menu a press that opens the shop (on the shop button) or starts the round.
/// </summary>
public sealed class InputManager : Behaviour
{
    public PlayerController playerController = null!;
    public Vector3 starterPos;
    public Vector3 dragPos;
    public HUDMove starterMove = null!;
    public HUDMove directorMove = null!;
    /// <summary>The stick's radius in screen pixels: the farthest the base lags behind the knob.</summary>
    public float clampMagnitude;
    /// <summary>Screen width divided by this is <see cref="clampMagnitude"/>.</summary>
    public float percentageDivider = Tuning.StickPercentageDivider;
    public bool isStarterPosAssigned;
    /// <summary>A held press in the menu may change the state (cleared by a touch that began while loading).</summary>
    public bool canTakeInput = true;
    /// <summary>The menu's graphics panel: a press on its gear opens it, and while it is open the menu's tap starts nothing.</summary>
    public GraphicsPanel? graphicsPanel;
    /// <summary>The menu's quit question: a press on its QUIT button opens it, and while it is open the menu's tap starts nothing.</summary>
    public QuitPrompt? quitPrompt;

    private GameManager gm = null!;
    /// <summary>The screen's height when the drag's positions were last taken (they are y-up pixels).</summary>
    private int dragHeight;
    private readonly List<UIRaycastResult> raycastResults = new(16);

    protected override void Start()
    {
        gm = GameManager.INSTANCE!;
        FollowScreen();
    }

    /// <summary>The stick's radius follows the window's width (a window can be resized mid-drag), and
    /// its ring is drawn at that radius whatever the window's shape.</summary>
    private void FollowScreen()
    {
        clampMagnitude = gm.width / percentageDivider;
        float scale = Scene.UI.ScaleFactor;
        if (scale <= 0f) return;
        float ring = 2f * clampMagnitude / scale;
        starterMove.SetDiameter(ring);
        directorMove.SetDiameter(ring * Tuning.StickKnobOfRing);
    }

    protected override void Update()
    {
        FollowScreen();
        var pointer = Input;
        if (pointer.Held)
        {
            var controller = gm.gameStateController;
            switch (controller.state)
            {
                case States.PLAY_STATE:
                    if (isStarterPosAssigned && gm.height != dragHeight)
                    {
                        // A window keeps its top edge when resized, so a finger that stays put gets a new
                        // y-up height: the base goes with it and the drag keeps its direction.
                        starterPos.Y += gm.height - dragHeight;
                        dragHeight = gm.height;
                    }
                    if (!isStarterPosAssigned)
                    {
                        dragHeight = gm.height;
                        starterPos = pointer.Position;
                        starterMove.Enable(starterPos);
                        directorMove.Enable(starterPos);
                        isStarterPosAssigned = true;
                        Sounds.Play(SoundNames.DRAG_START);
                    }
                    dragPos = pointer.Position;
                    playerController.Move(dragPos, starterPos);
                    if (Vector3.Distance(dragPos, starterPos) >= clampMagnitude)
                        starterPos = dragPos - Vector3.Normalize(dragPos - starterPos) * clampMagnitude;
                    starterMove.Move(starterPos);
                    directorMove.Move(dragPos);
                    break;
                case States.MENU_STATE:
                    if (canTakeInput)
                    {
                        var results = GetEventSystemRaycastResults();
                        if (quitPrompt is { } q && (q.IsOpen || q.IsOverButton(results)))
                        {
                            if (!q.IsOpen) q.Open();
                            canTakeInput = false;
                            break;
                        }
                        if (graphicsPanel is { } gp && (gp.IsOpen || gp.IsOverGear(results)))
                        {
                            if (!gp.IsOpen) { gp.Open(); Sounds.Play(SoundNames.UI_CLICK); }
                            canTakeInput = false;
                            break;
                        }
                        controller.isShop = IsPointerOverUIElement(results);
                        Sounds.Play(SoundNames.UI_CLICK);
                        controller.ChangeState();
                    }
                    break;
                case States.LOAD_STATE:
                    canTakeInput = false;
                    break;
            }
        }
        if (pointer.Released) Reset();
    }

    /// <summary>Ends a drag.</summary>
    public void Reset()
    {
        isStarterPosAssigned = false;
        starterPos = Vector3.Zero;
        dragPos = Vector3.Zero;
        playerController.animationRunSpeed = 0f;
        starterMove.Disable();
        directorMove.Disable();
        int state = gm.gameStateController.state;
        if (state == States.LOAD_STATE || state == States.MENU_STATE) canTakeInput = true;
    }

    /// <summary>The UI widgets under the pointer, topmost first (the list is re-used).</summary>
    public List<UIRaycastResult> GetEventSystemRaycastResults()
    {
        var p = Input.Position;
        Scene.UI.RaycastAll(new Vector3(p.X, p.Y, 0f), raycastResults);
        return raycastResults;
    }

    /// <summary>True when any widget in the list is the shop button (tag "Shop" on the layer "UI").</summary>
    public bool IsPointerOverUIElement(List<UIRaycastResult> eventSystemRaysastResults)
    {
        int ui = LayerMask.NameToLayer("UI");
        for (int i = 0; i < eventSystemRaysastResults.Count; i++)
        {
            var go = eventSystemRaysastResults[i].GameObject;
            if (go.Layer == ui && go.Tag == Tags.SHOP) return true;
        }
        return false;
    }

    public bool IsPointerOverUIElement() => IsPointerOverUIElement(GetEventSystemRaycastResults());
}
