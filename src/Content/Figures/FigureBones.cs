namespace Brightmoor.Content.Figures;

/// <summary>
/// The names of the bones every figure shares, so clips made for one figure play on another. Extra bones
/// (cape, tail, wings) exist only on figures that have those parts; clips that turn them are ignored elsewhere.
/// </summary>
public static class FigureBones
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string LeftShoulder = "LeftShoulder";
    public const string LeftArm = "LeftArm";
    public const string LeftForearm = "LeftForearm";
    public const string LeftHand = "LeftHand";
    public const string RightShoulder = "RightShoulder";
    public const string RightArm = "RightArm";
    public const string RightForearm = "RightForearm";
    public const string RightHand = "RightHand";
    public const string LeftThigh = "LeftThigh";
    public const string LeftShin = "LeftShin";
    public const string LeftFoot = "LeftFoot";
    public const string RightThigh = "RightThigh";
    public const string RightShin = "RightShin";
    public const string RightFoot = "RightFoot";
    public const string Cape = "Cape";
    public const string CapeTip = "CapeTip";
    public const string Tail = "Tail";
    public const string TailMiddle = "TailMiddle";
    public const string TailTip = "TailTip";
    public const string LeftWing = "LeftWing";
    public const string RightWing = "RightWing";
}
