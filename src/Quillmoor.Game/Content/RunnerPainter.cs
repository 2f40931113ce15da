/*
 * Paints one frame of the runner from a RunnerPose onto a new canvas and returns its texture.
 * Paint works from back to front, so the order of its calls is the depth order: far limbs and
 * scarf, torso, near leg, head, near arm. Limb joints are found by stepping from hip or shoulder
 * along the pose's angles, while the other parts sit at fixed pixel positions. The pose's bob is
 * added to every part's y, so the figure moves as a whole.
 */
using System.Numerics;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>
/// The runner: a little hooded courier of Quillmoor with a quill feather in the hood and a yellow scarf,
/// drawn facing right. Every part gets its own ink line so limbs stay readable in front of the body.
/// </summary>
internal static class RunnerPainter
{
    /// <summary>
    /// The coordinates below are absolute pixels for this canvas size; changing it does not rescale
    /// or recentre the figure.
    /// </summary>
    public const int Width = 64;
    public const int Height = 72;

    /// <summary>
    /// Limb lengths are in pixels. A straight leg at zero bob puts the foot at y 49 + 9 + 8 = 66,
    /// leaving 6 pixels for boot, ink and bob.
    /// </summary>
    private const float ThighLength = 9f;
    private const float ShinLength = 8f;
    private const float UpperArmLength = 7f;
    private const float ForearmLength = 6f;

    public static Texture Paint(string name, RunnerPose pose)
    {
        var c = new Canvas(name, Width, Height);
        var b = pose.Bob;
        var hip = new Vector2(31f, 49f + b);
        var shoulder = new Vector2(32f, 35f + b);

        // Far limbs start 2 pixels behind the joint and near ones 2 pixels ahead, so the pairs
        // stay apart even at equal angles.
        Arm(c, shoulder + new Vector2(-2f, 0f), pose.BackArm, pose.BackForearm, Palette.TunicShade, Palette.Shade(Palette.Skin, 0.85f));
        Leg(c, hip + new Vector2(-2f, 0f), pose.BackThigh, pose.BackShin, Palette.TrousersBack, Palette.Shade(Palette.Boot, 0.8f));
        ScarfTail(c, b, pose.ScarfLift);

        InkedRoundedRect(c, 23f, 31f + b, 18f, 20f, 6f, Palette.Tunic);
        c.FillRoundedRect(24f, 44f + b, 16f, 6f, 3f, Palette.TunicShade);
        c.FillRect(23.5f, 43f + b, 17f, 2.5f, Palette.WoodDark);
        c.FillRect(33f, 42.5f + b, 3.5f, 3.5f, Palette.Gold);

        Leg(c, hip + new Vector2(2f, 0f), pose.FrontThigh, pose.FrontShin, Palette.Trousers, Palette.Boot);
        Head(c, b);
        Arm(c, shoulder + new Vector2(2f, 0f), pose.FrontArm, pose.FrontForearm, Palette.Tunic, Palette.Skin);
        return c.Texture;
    }

    private static void Head(Canvas c, float b)
    {
        // The quill sits in the hood's band and leans back, like a courier's feather in a cap.
        Feather(c, new Vector2(25f, 11f + b), new Vector2(15f, 2.5f + b), 4.2f);

        // Two corners lie inside the hood's ink circle drawn next, so only the point at the back
        // stays visible.
        Span<Vector2> tip = [new(24f, 11f + b), new(9f, 15f + b), new(21f, 24f + b)];
        c.FillInkedPolygon(tip, Palette.HoodShade, Palette.Ink);

        c.FillCircle(33f, 19f + b, 14f, Palette.Ink);
        c.FillCircle(33f, 19f + b, 13f, Palette.Hood);
        c.FillEllipse(30f, 13f + b, 6f, 3.5f, Palette.Shade(Palette.Hood, 1.25f));

        // Slightly larger than the face and half a pixel up and left of it, so the rim shows 1.5
        // pixels at the left and top but 0.5 at the right and bottom.
        c.FillEllipse(37.5f, 21.5f + b, 9.5f, 9f, Palette.HoodShade);
        c.FillEllipse(38f, 22f + b, 8.5f, 8f, Palette.Skin);
        c.FillRoundedRect(26.5f, 8f + b, 3.5f, 7f, 1.5f, Palette.Scarf);

        Eye(c, 38.5f, 21f + b);
        Eye(c, 44f, 21f + b);
        c.FillEllipse(36f, 25.5f + b, 2.2f, 1.3f, Palette.Blush.WithAlpha(170));
        c.FillEllipse(45.5f, 25.5f + b, 1.8f, 1.3f, Palette.Blush.WithAlpha(170));
        c.DrawLine(40f, 26.5f + b, 42.5f, 26.5f + b, 1.3f, Palette.Ink);
    }

    private static void Eye(Canvas c, float x, float y)
    {
        c.FillEllipse(x, y, 1.7f, 2.5f, Palette.Ink);
        c.FillCircle(x + 0.5f, y - 1f, 0.7f, Color.White);
    }

    private static void Feather(Canvas c, Vector2 root, Vector2 tip, float width)
    {
        var along = tip - root;
        // Perpendicular to the feather and half its width long. Root and tip must differ, since
        // normalising a zero vector gives NaN.
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (width / 2f);
        // Runs up one side to the tip and back down the other; the uneven fractions keep the vane
        // from looking symmetrical.
        Span<Vector2> vane = [root, root + (along * 0.3f) + side, root + (along * 0.75f) + (side * 0.8f), tip, root + (along * 0.6f) - (side * 0.9f), root + (along * 0.2f) - (side * 0.6f)];
        c.FillInkedPolygon(vane, Palette.Quill, Palette.Ink);
        c.DrawLine(root.X, root.Y, root.X + (along.X * 0.85f), root.Y + (along.Y * 0.85f), 0.9f, Palette.QuillShade);
    }

    private static void ScarfTail(Canvas c, float b, float lift)
    {
        // The two points at x 27 stay fixed while the rest rise with lift, the far end most: a
        // lift of 4 moves it from y 31 to 24.6. Negative lift lowers them.
        Span<Vector2> tail = [new(27f, 30f + b), new(17f, 29f + b - lift), new(10f, 31f + b - (lift * 1.6f)), new(13f, 35f + b - lift), new(18f, 34.5f + b - (lift * 0.6f)), new(27f, 35f + b)];
        c.FillInkedPolygon(tail, Palette.Scarf, Palette.Ink);
        InkedRoundedRect(c, 25f, 28.5f + b, 17f, 5.5f, 2.5f, Palette.Scarf);
    }

    private static void Leg(Canvas c, Vector2 hip, float thigh, float shin, Color cloth, Color boot)
    {
        // The shin angle is used as it is, not added to the thigh's. From a hip at (33, 49) with
        // both angles 0, the knee is at (33, 58), the foot at (33, 66) and the toe at (36, 66).
        var knee = hip + (Direction(thigh) * ThighLength);
        var foot = knee + (Direction(shin) * ShinLength);
        var toe = foot + (Direction(shin + 90f) * 3f);
        // All ink goes down before any colour; inking segment by segment would draw a dark line
        // across the knee. Being 2 wider, it shows about a pixel on each side.
        c.DrawLine(hip.X, hip.Y, knee.X, knee.Y, 7.5f, Palette.Ink);
        c.DrawLine(knee.X, knee.Y, foot.X, foot.Y, 7.5f, Palette.Ink);
        c.DrawLine(foot.X, foot.Y, toe.X, toe.Y, 6.5f, Palette.Ink);
        c.DrawLine(hip.X, hip.Y, knee.X, knee.Y, 5.5f, cloth);
        c.DrawLine(knee.X, knee.Y, foot.X, foot.Y, 5.5f, cloth);
        c.DrawLine(foot.X, foot.Y, toe.X, toe.Y, 4.5f, boot);
    }

    private static void Arm(Canvas c, Vector2 shoulder, float upper, float fore, Color sleeve, Color skin)
    {
        var elbow = shoulder + (Direction(upper) * UpperArmLength);
        var hand = elbow + (Direction(fore) * ForearmLength);
        c.DrawLine(shoulder.X, shoulder.Y, elbow.X, elbow.Y, 6f, Palette.Ink);
        c.DrawLine(elbow.X, elbow.Y, hand.X, hand.Y, 6f, Palette.Ink);
        c.FillCircle(hand.X, hand.Y, 3.6f, Palette.Ink);
        c.DrawLine(shoulder.X, shoulder.Y, elbow.X, elbow.Y, 4f, sleeve);
        c.DrawLine(elbow.X, elbow.Y, hand.X, hand.Y, 4f, sleeve);
        c.FillCircle(hand.X, hand.Y, 2.6f, skin);
    }

    private static void InkedRoundedRect(Canvas c, float x, float y, float w, float h, float r, Color fill)
    {
        // The radius grows with the box, which keeps the ink border even round the corners.
        c.FillRoundedRect(x - 1f, y - 1f, w + 2f, h + 2f, r + 1f, Palette.Ink);
        c.FillRoundedRect(x, y, w, h, r, fill);
    }

    /// <summary>Pixel y grows downwards, so "down" is +y and "forward" is +x.</summary>
    private static Vector2 Direction(float degrees)
    {
        // Sine gives x and cosine y, so 0 degrees is (0, 1), 90 is (1, 0), and angles beyond 90,
        // such as a raised arm's 130, point upwards.
        var a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }
}
