namespace Brightmoor.Engine;

public enum CursorLockMode
{
    None,
    Locked,
    Confined,
}

/// <summary>The mouse cursor; the backend applies changes at the start of the next frame.</summary>
public static class Cursor
{
    static Cursor() => StaticState.OnReset(() =>
    {
        LockState = CursorLockMode.None;
        Visible = true;
    });

    public static CursorLockMode LockState { get; set; } = CursorLockMode.None;

    public static bool Visible { get; set; } = true;
}
