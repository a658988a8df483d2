/*
 * Lays simple solids along the joints of a figure's skeleton and ties each one to bones, so that
 * together they form one skinned body. Sketch takes proportions from the description and joint
 * positions from the skeleton, and appends everything to the ShapeSketch it is given.
 * FigureBuilder.Build calls it twice with the same description and skeleton, once at full detail
 * and once for the far mesh, so it must not alter either. The skeleton has to come from that same
 * description, because cape, tail and wing bones exist only when their lengths are above zero.
 */
using System.Numerics;
using Brightmoor.Engine;

namespace Brightmoor.Content.Figures;

/// <summary>The shapes of a figure's skinned body, laid over its skeleton in bind pose.</summary>
internal static class FigureBody
{
    /// <summary>
    /// Body sizes are fractions of the height, mostly times bulk, so a figure scales as a whole.
    /// Cape length, tail length and wing span are used as given and do not grow with height.
    /// </summary>
    public static void Sketch(ShapeSketch sketch, FigureDescription d, FigureSkeleton s)
    {
        var h = d.Height;
        var bulk = d.Bulk;
        int Bone(string name) => s.IndexOf(name);
        Vector3 J(string name) => s.Joint(name);
        // Binds a shape to a bone and its neighbours, blending along the line from the bone's
        // joint to the child's. A zero-length name means no neighbour and becomes index -1;
        // without a child, a point 0.1 above the joint supplies the direction, as the chest needs.
        SkinBinding Limb(string parent, string bone, string child) =>
            SkinBinding.Limb(parent.Length == 0 ? -1 : Bone(parent), Bone(bone), child.Length == 0 ? -1 : Bone(child), J(bone), child.Length == 0 ? J(bone) + new Vector3(0f, 0.1f, 0f) : J(child));

        // Torso: pelvis, waist and chest, flattened front to back and widening to the shoulders.
        var hips = J(FigureBones.Hips);
        var pelvisBottom = hips - new Vector3(0f, 0.06f * h, 0f);
        var shoulderLine = J(FigureBones.Neck);
        // Hip width counts as at least 0.8 here, so narrow hips still leave a solid pelvis: at
        // height 1.8 and bulk 1 the radius does not drop below about 0.122.
        var hipRadius = 0.085f * h * MathF.Max(d.HipWidth, 0.8f) * bulk;
        var chestRadius = 0.1f * h * d.ShoulderWidth * bulk;
        // Each profile entry is a position along the axis and a radius there; the last argument
        // flattens the section front to back. The final radius, 0.92 of the hip radius, is where
        // the waist below starts, so keep the two equal or a step appears.
        sketch.Lathe(pelvisBottom, J(FigureBones.Spine), [new(0f, hipRadius * 0.75f), new(0.35f, hipRadius), new(1f, hipRadius * 0.92f)], 8,
            d.Skirt ? d.Primary : d.Legs, SkinBinding.Limb(-1, Bone(FigureBones.Hips), Bone(FigureBones.Spine), pelvisBottom, J(FigureBones.Spine)), new Vector2(1f, 0.78f));
        sketch.Lathe(J(FigureBones.Spine), J(FigureBones.Chest), [new(0f, hipRadius * 0.92f), new(1f, chestRadius * 0.9f)], 8,
            d.Primary, Limb(FigureBones.Hips, FigureBones.Spine, FigureBones.Chest), new Vector2(1f, 0.75f));
        // Starts at the radius where the waist ended, then narrows to under half at the top so the
        // neck can emerge from it.
        sketch.Lathe(J(FigureBones.Chest), shoulderLine + new Vector3(0f, 0.01f * h, 0f),
            [new(0f, chestRadius * 0.9f), new(0.55f, chestRadius), new(0.9f, chestRadius * 0.85f), new(1f, chestRadius * 0.45f)], 8,
            d.Primary, Limb(FigureBones.Spine, FigureBones.Chest, ""), new Vector2(1f, 0.7f));
        // Belt.
        var beltAt = Vector3.Lerp(hips, J(FigureBones.Spine), 0.55f);
        // At 1.06 of the hip radius the belt stands just proud of the pelvis. It uses the pelvis's
        // own binding, so both bend alike and the cloth does not poke through.
        sketch.Lathe(beltAt - new Vector3(0f, 0.018f * h, 0f), beltAt + new Vector3(0f, 0.018f * h, 0f), [new(0f, hipRadius * 1.06f), new(1f, hipRadius * 1.06f)], 8,
            d.Accent, SkinBinding.Limb(-1, Bone(FigureBones.Hips), Bone(FigureBones.Spine), pelvisBottom, J(FigureBones.Spine)), new Vector2(1f, 0.8f));
        if (d.Skirt)
        {
            var skirtTop = hips + new Vector3(0f, 0.01f * h, 0f);
            // The axis runs downwards, so the second profile entry is the flared hem. Being rigid
            // to the hips, the skirt does not follow the legs.
            sketch.Lathe(skirtTop, skirtTop - new Vector3(0f, 0.15f * h, 0f), [new(0f, hipRadius * 1.02f), new(1f, hipRadius * 1.3f)], 8,
                d.Primary, SkinBinding.Rigid(Bone(FigureBones.Hips)), new Vector2(1f, 0.85f));
        }

        // Neck and head, with a nose, eyes and hair so the facing reads at a distance.
        var headHeight = h / 7f * d.HeadSize;
        var head = J(FigureBones.Head);
        // Both ends run past their joints, into the chest and into the head, so no gap shows where
        // the pieces meet.
        sketch.Limb(J(FigureBones.Neck) - new Vector3(0f, 0.01f * h, 0f), head + new Vector3(0f, 0.02f * h, 0f), 0.032f * h * bulk, 0.03f * h * bulk, d.Skin,
            Limb(FigureBones.Chest, FigureBones.Neck, FigureBones.Head), 6);
        var headCentre = head + new Vector3(0f, headHeight * 0.5f, 0f);
        // The vertical radius is slightly over half the head height, so the head reaches 2% past
        // both the joint and the crown.
        var headRadii = new Vector3(0.4f, 0.52f, 0.44f) * headHeight;
        var headBinding = SkinBinding.Rigid(Bone(FigureBones.Head));
        sketch.Ellipsoid(headCentre, headRadii, d.Skin, headBinding, 8, 6);
        // Forward is +Z. The centre lies just inside the front of the head, so the nose is partly
        // sunk and has no visible back.
        sketch.Box(headCentre + new Vector3(0f, -0.05f * headHeight, headRadii.Z * 0.95f), new Vector3(0.12f, 0.2f, 0.16f) * headHeight, d.Skin, headBinding);
        var eye = new Color(0.12f, 0.1f, 0.12f);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            sketch.Box(headCentre + new Vector3(side * 0.17f * headHeight, 0.06f * headHeight, headRadii.Z * 0.86f), new Vector3(0.09f, 0.11f, 0.08f) * headHeight, eye, headBinding);
        }
        // A hair colour with zero alpha means no hair at all. Otherwise the filter keeps the parts
        // of the unit sphere above 0.25 or behind -0.2: the point straight ahead (0, 0, 1) is
        // dropped and the one straight behind is kept.
        if (d.Hair.A > 0f)
        {
            // The top and back of a slightly larger head: a cap that leaves the face clear.
            sketch.Ellipsoid(Matrix4x4.CreateTranslation(headCentre + new Vector3(0f, 0.04f * headHeight, -0.03f * headHeight)), headRadii * 1.1f, 8, 6,
                d.Hair, headBinding, unit => unit.Y > 0.25f || unit.Z < -0.2f);
        }

        // Arms: a sleeve and shoulder in the main colour, forearm and hand in skin unless covered.
        var arms = d.CoveredArms ? d.Primary : d.Skin;
        foreach (var (shoulder, arm, forearm, hand) in new[]
                 {
                     (FigureBones.LeftShoulder, FigureBones.LeftArm, FigureBones.LeftForearm, FigureBones.LeftHand),
                     (FigureBones.RightShoulder, FigureBones.RightArm, FigureBones.RightForearm, FigureBones.RightHand),
                 })
        {
            var armRadius = 0.036f * h * bulk;
            // A ball wider than the sleeve covers the joint between torso and arm. Its blend runs
            // vertically, from 0.06 of the height above the arm joint to as far below, so it
            // shares the movement of shoulder and arm.
            sketch.Ellipsoid(J(arm) + new Vector3(0f, 0.005f * h, 0f), new Vector3(armRadius * 1.35f), d.Primary,
                SkinBinding.Limb(Bone(shoulder), Bone(arm), -1, J(arm) + new Vector3(0f, 0.06f * h, 0f), J(arm) - new Vector3(0f, 0.06f * h, 0f), 0.5f), 6, 4);
            sketch.Limb(J(arm), J(forearm), armRadius, armRadius * 0.85f, d.Primary, Limb(shoulder, arm, forearm));
            // Begins a little thinner than the sleeve ends (0.82 against 0.85), so the sleeve's
            // edge lies outside it.
            sketch.Limb(J(forearm), J(hand), armRadius * 0.82f, armRadius * 0.7f, arms, Limb(arm, forearm, hand));
            // Cuff.
            var cuff = Vector3.Lerp(J(forearm), J(hand), 0.8f);
            // The two joints must differ or this gives NaN. The skeleton ensures that for any
            // height above zero, since it sets the hand 0.012 of the height sideways even when the
            // arm length is zero.
            var along = Vector3.Normalize(J(hand) - J(forearm));
            sketch.Lathe(cuff - (along * 0.02f * h), cuff + (along * 0.02f * h), [new(0f, armRadius * 0.85f), new(1f, armRadius * 0.85f)], 7,
                d.Accent, Limb(arm, forearm, hand));
            var handSize = new Vector3(0.045f, 0.085f, 0.06f) * h * d.HandSize;
            // The box hangs straight down as the arm does in bind pose, with its top twentieth
            // overlapping the wrist.
            sketch.Box(J(hand) - new Vector3(0f, handSize.Y * 0.45f, 0f), handSize, arms,
                SkinBinding.Limb(Bone(forearm), Bone(hand), -1, J(hand), J(hand) - new Vector3(0f, handSize.Y, 0f)));
        }

        // Legs: trousers to mid-shin, then boots, and feet that reach forward.
        foreach (var (thigh, shin, foot) in new[]
                 {
                     (FigureBones.LeftThigh, FigureBones.LeftShin, FigureBones.LeftFoot),
                     (FigureBones.RightThigh, FigureBones.RightShin, FigureBones.RightFoot),
                 })
        {
            var legRadius = 0.05f * h * bulk;
            // Starts at the height of the hip joint, because the skeleton puts the thigh joint
            // 0.02 of the height below it; this tucks the leg into the pelvis.
            sketch.Limb(J(thigh) + new Vector3(0f, 0.02f * h, 0f), J(shin), legRadius, legRadius * 0.78f, d.Legs, Limb(FigureBones.Hips, thigh, shin));
            var bootTop = Vector3.Lerp(J(shin), J(foot), 0.4f);
            // Shared by trouser leg and boot, so the two deform alike and their seam stays closed.
            var shinBinding = Limb(thigh, shin, foot);
            sketch.Limb(J(shin), bootTop, legRadius * 0.76f, legRadius * 0.7f, d.Legs, shinBinding);
            sketch.Limb(bootTop, J(foot), legRadius * 0.8f, legRadius * 0.7f, d.Boots, shinBinding);
            var footSize = new Vector3(0.06f, 0.055f, 0.15f) * h * d.FootSize;
            var ankle = J(foot);
            // The sole is put at y = 0 whatever the ankle's height. The box is shifted forward by
            // 0.3 of its length, leaving 0.8 of it ahead of the ankle and 0.2 behind.
            sketch.Box(new Vector3(ankle.X, footSize.Y * 0.5f, ankle.Z + (footSize.Z * 0.3f)), footSize, d.Boots,
                SkinBinding.Limb(Bone(shin), Bone(foot), -1, ankle + new Vector3(0f, 0.03f * h, 0f), ankle - new Vector3(0f, 0.03f * h, 0f), 0.5f));
        }

        // The same test as in FigureBuilder.Skeleton, as for tail and wings below: their joints
        // may be looked up only when it holds.
        if (d.CapeLength > 0f)
        {
            var top = J(FigureBones.Cape);
            var width = chestRadius * 1.7f;
            ReadOnlySpan<Vector2> outline = [new(-width * 0.5f, 0f), new(width * 0.5f, 0f), new(width * 0.7f, -d.CapeLength), new(-width * 0.7f, -d.CapeLength)];
            // The turn comes first, about the top edge, and then the move to the joint. It swings
            // the hem back: a cape of length 1 ends about 0.08 further behind.
            sketch.Extrude(outline, Matrix4x4.CreateRotationX(0.08f) * Matrix4x4.CreateTranslation(top), 0.02f * h, d.CapeColor,
                SkinBinding.Limb(Bone(FigureBones.Chest), Bone(FigureBones.Cape), Bone(FigureBones.CapeTip), top, J(FigureBones.CapeTip), 0.3f));
        }
        if (d.TailLength > 0f)
        {
            var tailRadius = 0.035f * h * bulk;
            sketch.Limb(J(FigureBones.Tail), J(FigureBones.TailMiddle), tailRadius, tailRadius * 0.75f, d.Primary, Limb(FigureBones.Hips, FigureBones.Tail, FigureBones.TailMiddle), 6);
            // The mesh runs past the last bone. The middle joint is 0.45 of the tail length back
            // and the tip bone 0.85, so 0.45 + 0.4 * 1.4 gives 1.01, about the full length.
            var tip = J(FigureBones.TailMiddle) + ((J(FigureBones.TailTip) - J(FigureBones.TailMiddle)) * 1.4f);
            // The start at -0.05 reaches back into the first piece to hide the seam, and the final
            // radius of 0 closes the tail to a point.
            sketch.Lathe(J(FigureBones.TailMiddle), tip, [new(-0.05f, tailRadius * 0.75f), new(0.6f, tailRadius * 0.5f), new(1f, 0f)], 6, d.Primary,
                Limb(FigureBones.Tail, FigureBones.TailMiddle, FigureBones.TailTip));
        }
        if (d.WingSpan > 0f)
        {
            var half = d.WingSpan * 0.5f;
            foreach (var (wing, side) in new[] { (FigureBones.LeftWing, -1f), (FigureBones.RightWing, 1f) })
            {
                // A bat wing: a leading edge up and out, a scalloped trailing edge back to the shoulder.
                ReadOnlySpan<Vector2> outline =
                [
                    new(0f, 0.05f), new(half * 0.45f, 0.32f * half), new(half, 0.42f * half), new(half * 0.8f, 0.05f * half),
                    new(half * 0.7f, -0.25f * half), new(half * 0.5f, -0.12f * half), new(half * 0.35f, -0.35f * half), new(half * 0.15f, -0.2f * half), new(0f, -0.15f),
                ];
                // The outline is drawn for the right side, so the left is mirrored first, then
                // turned, then moved. The sign on the angle sweeps both wings backwards by about
                // 26 degrees; without it one would point forwards.
                var place = Matrix4x4.CreateScale(side, 1f, 1f) * Matrix4x4.CreateRotationY(side * 0.45f) * Matrix4x4.CreateTranslation(J(wing));
                var inner = Bone(FigureBones.Chest);
                sketch.Extrude(outline, place, 0.012f * h, d.WingColor,
                    SkinBinding.Limb(inner, Bone(wing), -1, J(wing), J(wing) + new Vector3(side * half, 0f, 0f), 0.15f));
            }
        }

        foreach (var part in d.Parts)
        {
            var bone = Bone(part.Bone);
            // Must come before the joint lookup below. A part for a bone this figure lacks, such
            // as a tail tip without a tail, is skipped and the rest are still built.
            if (bone < 0)
            {
                Brightmoor.Engine.Diagnostics.Log.Warning($"Figure '{d.Name}': no bone '{part.Bone}' for a {part.Shape}; it is left off.");
                continue;
            }
            var binding = SkinBinding.Rigid(bone);
            // Turns the part about its own centre, then moves it, so the offset is not affected by
            // the turn.
            var place = Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(part.Turn)) * Matrix4x4.CreateTranslation(J(part.Bone) + part.Offset);
            switch (part.Shape)
            {
                case FigureShape.Box:
                    sketch.Box(place, part.Size, part.Color, binding);
                    break;
                case FigureShape.Sphere:
                    // Size is the full extent, while the ellipsoid takes radii.
                    sketch.Ellipsoid(place, part.Size * 0.5f, 8, 6, part.Color, binding);
                    break;
                case FigureShape.Capsule or FigureShape.Cone:
                    var from = Vector3.Transform(new Vector3(0f, -part.Size.Y * 0.5f, 0f), place);
                    var to = Vector3.Transform(new Vector3(0f, part.Size.Y * 0.5f, 0f), place);
                    // Capsules and cones are round, so the larger of X and Z decides the radius.
                    var radius = MathF.Max(part.Size.X, part.Size.Z) * 0.5f;
                    if (part.Shape == FigureShape.Capsule)
                    {
                        sketch.Limb(from, to, radius, radius, part.Color, binding, 6);
                    }
                    else
                    {
                        // At mid-height the radius is 0.6 rather than 0.5, which gives the cone
                        // slightly bulging sides.
                        sketch.Lathe(from, to, [new(0f, radius), new(0.5f, radius * 0.6f), new(1f, 0f)], 6, part.Color, binding);
                    }
                    break;
                case FigureShape.Extrusion:
                    // Scaled into a new array because the description is read again for the far
                    // body; scaling in place would apply the size twice. Size.Z is not part of
                    // this: it becomes the thickness.
                    var scaled = new Vector2[part.Outline.Length];
                    for (var i = 0; i < scaled.Length; i++)
                    {
                        scaled[i] = part.Outline[i] * new Vector2(part.Size.X, part.Size.Y);
                    }
                    sketch.Extrude(scaled, place, part.Size.Z, part.Color, binding);
                    break;
            }
        }
    }
}
