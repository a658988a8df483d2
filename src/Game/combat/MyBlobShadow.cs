using Brightmoor.Engine;

// Grows with its own work.
public class MyBlobShadow : Behaviour
{
    public static bool dynamicHeight;

    static MyBlobShadow() => StaticState.OnReset(() => dynamicHeight = false);
}
