namespace OneGun.Engine;

/// <summary>One widget under a UI raycast.</summary>
public readonly record struct UIRaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, int Depth);
