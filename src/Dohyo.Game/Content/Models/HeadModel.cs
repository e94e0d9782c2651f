using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Game.Content.Characters;
using static Dohyo.Game.Content.Models.ModelParts;
using P = Dohyo.Game.Content.Models.ArenaPalette;

namespace Dohyo.Game.Content.Models;

/// <summary>
/// A head on its neck joint: skull, ears, cheeks and nose, eyes with pupils, brows and a mouth that carry the
/// expression, and the hair with its knot. Features sit on the skull's surface, so they follow any head size.
/// </summary>
public static class HeadModel
{
    /// <summary>What a face is made of; a wrestler's comes from his look.</summary>
    public readonly record struct Features(
        Material Skin,
        Material Hair,
        float Scale,
        float FaceWidth,
        float BrowTilt,
        float BrowThickness,
        float MouthCurve,
        float MouthWidth,
        TopknotStyle? Topknot,
        bool Sideburns)
    {
        public static Features Of(WrestlerLook look, float scale) => new(
            look.Skin, look.Hair, scale, look.FaceWidth, look.BrowTilt, look.BrowThickness, look.MouthCurve, look.MouthWidth, look.Topknot, look.Sideburns);
    }

    /// <summary>Height of the skull's centre above the neck joint, for a head of scale 1.</summary>
    public const float CentreHeight = 0.21f;

    /// <summary>The parts big enough on screen to need the finer mesh; every other feature is drawn coarse.</summary>
    private static readonly HashSet<string> _roundParts = ["Skull", "Jaw", "Hair"];

    /// <summary>Builds the head's parts under <paramref name="head"/> (the neck joint); the face looks along +Z.</summary>
    public static void Build(SceneObject head, in Features f)
    {
        var s = f.Scale;
        var rx = 0.19f * s * f.FaceWidth;
        var ry = 0.215f * s;
        var rz = 0.2f * s;
        var centre = new Vector3(0, CentreHeight * s, 0.02f * s);

        // the jaw: a second, wider and flatter ball under the skull that gives the heavy cheeks and chin
        var jawCentre = centre + new Vector3(0, -0.09f * s, 0.02f * s);
        var jaw = new Vector3(rx * 0.95f, ry * 0.55f, rz * 0.85f);

        // a point on the face (skull or jaw, whichever stands out) at an offset from the skull's centre, lifted off the skin
        Vector3 OnFace(float x, float y, float lift)
        {
            var skull = 1f - ((x / rx) * (x / rx)) - ((y / ry) * (y / ry));
            var front = centre.Z + (rz * MathF.Sqrt(MathF.Max(skull, 0f)));
            var jx = x / jaw.X;
            var jy = (centre.Y + y - jawCentre.Y) / jaw.Y;
            var chin = 1f - (jx * jx) - (jy * jy);
            if (chin > 0f)
            {
                front = MathF.Max(front, jawCentre.Z + (jaw.Z * MathF.Sqrt(chin)));
            }

            return new Vector3(centre.X + x, centre.Y + y, front + lift);
        }

        var skin = f.Skin;
        Part(head, "Skull", PrimitiveKind.Sphere, new Vector3(rx * 2f, ry * 2f, rz * 2f), centre, skin);
        Part(head, "Jaw", PrimitiveKind.Sphere, jaw * 2f, jawCentre, skin);
        Part(head, "EarL", PrimitiveKind.Sphere, new Vector3(0.06f, 0.11f, 0.08f) * s, centre + new Vector3(-rx * 0.98f, 0.005f * s, -0.02f * s), skin);
        Part(head, "EarR", PrimitiveKind.Sphere, new Vector3(0.06f, 0.11f, 0.08f) * s, centre + new Vector3(rx * 0.98f, 0.005f * s, -0.02f * s), skin);
        Part(head, "Nose", PrimitiveKind.Sphere, new Vector3(0.075f, 0.07f, 0.07f) * s, OnFace(0, -0.01f * s, -0.005f * s), skin);

        var blush = P.Blush(skin);
        Part(head, "CheekL", PrimitiveKind.Sphere, new Vector3(0.11f, 0.075f, 0.05f) * s, OnFace(-0.115f * s * f.FaceWidth, -0.06f * s, -0.012f * s), blush);
        Part(head, "CheekR", PrimitiveKind.Sphere, new Vector3(0.11f, 0.075f, 0.05f) * s, OnFace(0.115f * s * f.FaceWidth, -0.06f * s, -0.012f * s), blush);

        var eyeX = 0.07f * s * MathF.Sqrt(f.FaceWidth);
        var eyeY = 0.04f * s;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var tag = side < 0 ? "L" : "R";
            var turn = new Vector3(0, side * 16f, 0);
            Part(head, "Eye" + tag, PrimitiveKind.Sphere, new Vector3(0.072f, 0.056f, 0.03f) * s, OnFace(side * eyeX, eyeY, -0.006f * s), P.EyeWhite, turn);
            Part(head, "Pupil" + tag, PrimitiveKind.Sphere, new Vector3(0.04f, 0.046f, 0.024f) * s, OnFace(side * eyeX * 0.96f, eyeY - (0.003f * s), 0.004f * s), P.Pupil, turn);

            // a brow is a bar lying across the forehead: tilted in the face's plane, then wrapped round the skull
            var brow = OnFace(side * eyeX * 1.05f, eyeY + (0.07f * s) - (MathF.Sin(f.BrowTilt * MathUtil.Deg2Rad) * 0.01f * s), 0.004f * s);
            Part(head, "Brow" + tag, PrimitiveKind.Sphere, new Vector3(0.13f * s, f.BrowThickness * s, f.BrowThickness * s * 0.9f), brow, f.Hair, new Vector3(0, side * 22f, side * f.BrowTilt));
        }

        // the mouth: a middle bar and two corners that turn up in a smile or down in a scowl
        var mouthY = -0.112f * s;
        var half = f.MouthWidth * s * 0.5f;
        var lips = P.Lips;
        Part(head, "Mouth", PrimitiveKind.Sphere, new Vector3(half * 1.3f, 0.03f * s, 0.024f * s), OnFace(0, mouthY, -0.004f * s), lips);
        var rise = MathF.Sin(f.MouthCurve * MathUtil.Deg2Rad) * half * 0.5f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var corner = OnFace(side * half * 0.78f, mouthY + rise, -0.006f * s);
            Part(head, side < 0 ? "MouthL" : "MouthR", PrimitiveKind.Sphere, new Vector3(half * 0.85f, 0.028f * s, 0.022f * s), corner, lips, new Vector3(0, side * 24f, side * f.MouthCurve));
        }

        // hair over the crown and the back of the head, the forehead left bare
        Part(head, "Hair", PrimitiveKind.Sphere, new Vector3(rx * 2.08f, ry * 1.7f, rz * 2.08f), centre + new Vector3(0, 0.075f * s, -0.045f * s), f.Hair, new Vector3(-14f, 0, 0));
        if (f.Sideburns)
        {
            Part(head, "SideburnL", PrimitiveKind.Sphere, new Vector3(0.05f, 0.14f, 0.08f) * s, centre + new Vector3(-rx * 0.93f, -0.03f * s, 0.04f * s), f.Hair);
            Part(head, "SideburnR", PrimitiveKind.Sphere, new Vector3(0.05f, 0.14f, 0.08f) * s, centre + new Vector3(rx * 0.93f, -0.03f * s, 0.04f * s), f.Hair);
        }

        switch (f.Topknot)
        {
            case TopknotStyle.Chonmage:
                Limb(head, "Topknot", 0.085f * s, 0.24f * s, centre + new Vector3(0, ry + (0.04f * s), 0.0f), f.Hair, new Vector3(78f, 0, 0));
                Part(head, "KnotTie", PrimitiveKind.Sphere, new Vector3(0.1f, 0.08f, 0.08f) * s, centre + new Vector3(0, ry + (0.025f * s), -0.09f * s), f.Hair);
                break;
            case TopknotStyle.Oicho:
                Part(head, "Topknot", PrimitiveKind.Sphere, new Vector3(0.24f, 0.07f, 0.19f) * s, centre + new Vector3(0, ry + (0.05f * s), 0.03f * s), f.Hair, new Vector3(-8f, 0, 0));
                Limb(head, "KnotTie", 0.07f * s, 0.16f * s, centre + new Vector3(0, ry + (0.025f * s), -0.07f * s), f.Hair, new Vector3(70f, 0, 0));
                break;
        }

        Coarsen(head, name => !_roundParts.Contains(name));
    }
}
