using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content.Figures;

/// <summary>
/// Builds a figure from a <see cref="FigureDescription"/>: a root object named after it (put the Animator
/// there; clip paths start below it), the bone tree from "Hips" down, one skinned "Body" covering the whole
/// figure, and the attachments as rigid objects under their bones.
/// </summary>
public static class FigureBuilder
{
    /// <summary>From how far away (metres, for a figure of a hero's height) the coarser body is drawn.</summary>
    public const float FarDistance = 18f;

    /// <summary>The share of sides and rings the far body keeps.</summary>
    public const float FarDetail = 0.55f;

    /// <summary>The bones of a figure of this description, in bind pose; the same layout <see cref="Build"/> makes.</summary>
    public static FigureSkeleton Skeleton(FigureDescription d)
    {
        var h = d.Height;
        var s = new FigureSkeleton { Height = h };
        var hunch = Math.Clamp(d.Hunch, 0f, 1f);
        var headHeight = h / 7f * d.HeadSize;
        var ankle = 0.045f * h;
        var hip = Math.Clamp(0.5f * h * d.LegLength, 0.2f * h, 0.62f * h);
        // A stoop drops the head to the shoulders and pushes it forward; the shoulders drop less.
        var headBase = h - headHeight - (0.11f * h * hunch);
        var shoulder = h - headHeight - (0.065f * h) - (0.05f * h * hunch);
        var chestZ = 0.09f * h * hunch;
        s.Add(FigureBones.Hips, null, new Vector3(0f, hip, 0f));
        s.Add(FigureBones.Spine, FigureBones.Hips, new Vector3(0f, hip + ((shoulder - hip) * 0.2f), 0.015f * h * hunch));
        s.Add(FigureBones.Chest, FigureBones.Spine, new Vector3(0f, hip + ((shoulder - hip) * 0.55f), chestZ));
        s.Add(FigureBones.Neck, FigureBones.Chest, new Vector3(0f, MathF.Min(shoulder + (0.01f * h), headBase - (0.01f * h)), chestZ + (0.06f * h * hunch)));
        s.Add(FigureBones.Head, FigureBones.Neck, new Vector3(0f, headBase, chestZ + (0.14f * h * hunch)));

        var shoulderHalf = 0.12f * h * d.ShoulderWidth;
        var upper = 0.17f * h * d.ArmLength;
        var fore = 0.15f * h * d.ArmLength;
        foreach (var (side, shoulderBone, arm, forearm, hand) in new[]
                 {
                     (-1f, FigureBones.LeftShoulder, FigureBones.LeftArm, FigureBones.LeftForearm, FigureBones.LeftHand),
                     (1f, FigureBones.RightShoulder, FigureBones.RightArm, FigureBones.RightForearm, FigureBones.RightHand),
                 })
        {
            s.Add(shoulderBone, FigureBones.Chest, new Vector3(side * 0.04f * h, shoulder - (0.01f * h), chestZ));
            var armJoint = new Vector3(side * shoulderHalf, shoulder - (0.005f * h), chestZ);
            s.Add(arm, shoulderBone, armJoint);
            // Arms hang a little out from the body, so a bent elbow does not cut into the waist.
            var elbow = armJoint + new Vector3(side * 0.025f * h, -upper, 0f);
            s.Add(forearm, arm, elbow);
            s.Add(hand, forearm, elbow + new Vector3(side * 0.012f * h, -fore, 0f));
        }

        var hipHalf = 0.055f * h * d.HipWidth;
        var knee = ankle + ((hip - ankle) * 0.48f);
        foreach (var (side, thigh, shin, foot) in new[]
                 {
                     (-1f, FigureBones.LeftThigh, FigureBones.LeftShin, FigureBones.LeftFoot),
                     (1f, FigureBones.RightThigh, FigureBones.RightShin, FigureBones.RightFoot),
                 })
        {
            s.Add(thigh, FigureBones.Hips, new Vector3(side * hipHalf, hip - (0.02f * h), 0f));
            s.Add(shin, thigh, new Vector3(side * hipHalf, knee, 0.008f * h));
            s.Add(foot, shin, new Vector3(side * hipHalf, ankle, 0f));
        }

        var back = chestZ - (0.075f * h * d.Bulk);
        if (d.CapeLength > 0f)
        {
            s.Add(FigureBones.Cape, FigureBones.Chest, new Vector3(0f, shoulder, back));
            s.Add(FigureBones.CapeTip, FigureBones.Cape, new Vector3(0f, shoulder - (d.CapeLength * 0.55f), back - (0.02f * h)));
        }
        if (d.TailLength > 0f)
        {
            var root = new Vector3(0f, hip - (0.02f * h), -0.07f * h * d.Bulk);
            s.Add(FigureBones.Tail, FigureBones.Hips, root);
            s.Add(FigureBones.TailMiddle, FigureBones.Tail, root + new Vector3(0f, -0.08f * d.TailLength, -0.45f * d.TailLength));
            s.Add(FigureBones.TailTip, FigureBones.TailMiddle, root + new Vector3(0f, -0.1f * d.TailLength, -0.85f * d.TailLength));
        }
        if (d.WingSpan > 0f)
        {
            s.Add(FigureBones.LeftWing, FigureBones.Chest, new Vector3(-0.04f * h, shoulder - (0.04f * h), back + (0.02f * h)));
            s.Add(FigureBones.RightWing, FigureBones.Chest, new Vector3(0.04f * h, shoulder - (0.04f * h), back + (0.02f * h)));
        }
        return s;
    }

    public static GameObject Build(FigureDescription description)
    {
        var skeleton = Skeleton(description);
        var root = new GameObject(description.Name);
        var bones = new Transform[skeleton.Count];
        for (var i = 0; i < skeleton.Count; i++)
        {
            var bone = new GameObject(skeleton.NameOf(i)).Transform;
            var parent = skeleton.ParentOf(i);
            bone.SetParent(parent < 0 ? root.Transform : bones[parent], false);
            bone.LocalPosition = skeleton.LocalJoint(i);
            bones[i] = bone;
        }

        var sketch = new ShapeSketch();
        FigureBody.Sketch(sketch, description, skeleton);
        var bindPoses = new Matrix4x4[skeleton.Count];
        for (var i = 0; i < bindPoses.Length; i++)
        {
            bindPoses[i] = Matrix4x4.CreateTranslation(-skeleton.Joint(i));
        }
        var mesh = sketch.ToMesh(description.Name + " Body", bindPoses);
        // Far away the facets are a few pixels each: half the sides and rings cost the rasteriser far less
        // and the outline still reads.
        var far = new ShapeSketch(FarDetail);
        FigureBody.Sketch(far, description, skeleton);
        mesh.LowDetail = far.ToMesh(description.Name + " Body Far", bindPoses);
        mesh.LowDetailDistance = FarDistance * MathF.Max(1f, description.Height / 1.8f);

        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = bones;
        skin.RootBone = bones[skeleton.IndexOf(FigureBones.Hips)];
        // Hips-centred and wide enough for any pose: arms up, lying dead, wings out.
        var reach = MathF.Max(description.Height, description.WingSpan) * 2.2f;
        skin.LocalBounds = new Bounds(Vector3.Zero, new Vector3(reach));
        skin.SharedMaterial = new Material(Shader.Find("Standard"), description.Name + " Skin");

        foreach (var attachment in description.Attachments)
        {
            var bone = skeleton.IndexOf(attachment.Bone);
            if (bone < 0)
            {
                Brightmoor.Engine.Diagnostics.Log.Warning($"Figure '{description.Name}': no bone '{attachment.Bone}' for '{attachment.Name}'; it is left off.");
                continue;
            }
            var held = new GameObject(attachment.Name);
            held.Transform.SetParent(bones[bone], false);
            held.Transform.LocalPosition = attachment.Offset;
            held.Transform.LocalRotation = MathUtil.FromEuler(attachment.Turn);
            held.AddComponent<MeshFilter>().Mesh = attachment.Mesh;
            held.AddComponent<MeshRenderer>().SharedMaterial = attachment.Material;
        }
        return root;
    }
}
