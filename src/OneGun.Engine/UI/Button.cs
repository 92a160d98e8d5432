namespace OneGun.Engine;

/// <summary>The handlers of a button's click.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> handlers = new(2);

    public int Count => handlers.Count;
    public void AddListener(Action handler) => handlers.Add(handler);
    public void RemoveListener(Action handler) => handlers.Remove(handler);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke()
    {
        for (int i = 0; i < handlers.Count; i++) handlers[i]();
    }
}

/// <summary>
/// A pressable widget. The click fires when the pointer is pressed and then released over the same
/// interactable button (the topmost raycast target under the pointer belongs to it), as standard
/// buttons do: a press that began elsewhere, or that is released elsewhere, clicks nothing.
/// </summary>
public sealed class Button : Behaviour
{
    public ButtonClickedEvent OnClick { get; } = new();
    public bool Interactable { get; set; } = true;

    /// <summary>The image that shows the button (its own image when not set).</summary>
    public Image? TargetGraphic { get; set; }

    /// <summary>True while the pointer that pressed this button is still held.</summary>
    public bool IsPressed { get; internal set; }

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Image>();
        if (GameObject.Layer == LayerMask.DEFAULT) GameObject.Layer = LayerMask.UI;
    }
}
