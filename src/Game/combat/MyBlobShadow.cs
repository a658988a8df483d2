using Brightmoor.Engine;

/// <summary>The switch for moving blob shadows: while on, characters keep their shadow at their height.</summary>
public class MyBlobShadow : Behaviour
{
    public static bool dynamicHeight = true;

    static MyBlobShadow() => StaticState.OnReset(() => dynamicHeight = true);
}
