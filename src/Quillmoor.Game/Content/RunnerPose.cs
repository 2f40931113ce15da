namespace Quillmoor.Game.Content;

/// <summary>
/// One pose of the runner. Limb angles are degrees from straight down, positive towards the running
/// direction; each is absolute, not relative to its parent limb. Bob is pixels, positive down.
/// </summary>
internal readonly record struct RunnerPose(
    float Bob,
    float FrontThigh,
    float FrontShin,
    float BackThigh,
    float BackShin,
    float FrontArm,
    float FrontForearm,
    float BackArm,
    float BackForearm,
    float ScarfLift)
{
    public static RunnerPose Idle => new(0, 4, 2, -4, -6, -10, 10, 8, 25, 4);

    /// <summary>Tucked knees, both arms thrown up.</summary>
    public static RunnerPose Jump => new(-1, 75, -5, 35, -35, 105, 130, -120, -140, -5);

    /// <summary>Legs reaching down, arms spread for balance.</summary>
    public static RunnerPose Fall => new(0, 18, 8, -14, -24, 100, 125, -95, -120, -7);

    /// <summary>Frame <paramref name="frame"/> of an evenly timed cycle of <paramref name="frames"/>.</summary>
    public static RunnerPose Run(int frame, int frames)
    {
        var phase = 2 * MathF.PI * frame / frames;
        var s = MathF.Sin(phase);
        var c = MathF.Cos(phase);
        var frontThigh = 42f * s;
        var backThigh = -42f * s;

        // A leg swinging forward folds its shin up behind; a leg pushing off stays nearly straight.
        var frontShin = frontThigh - (15f + (70f * Math.Max(0f, c)));
        var backShin = backThigh - (15f + (70f * Math.Max(0f, -c)));
        var frontArm = -50f * s;
        var backArm = 50f * s;
        return new RunnerPose(
            Bob: (2f * MathF.Abs(c)) - 1f,
            FrontThigh: frontThigh,
            FrontShin: frontShin,
            BackThigh: backThigh,
            BackShin: backShin,
            FrontArm: frontArm,
            FrontForearm: frontArm + 75f,
            BackArm: backArm,
            BackForearm: backArm + 75f,
            ScarfLift: 3f * MathF.Sin(phase * 2f));
    }
}
