/*
 * Builds a full set of gameplay sprites, background textures and audio clips in code. Create is
 * the way in: it has a helper paint each texture, wraps all but the background layers as sprites,
 * and has Tone turn functions of time into samples. Each painter starts a new texture and shares
 * nothing but the constants, so the order of calls is free; within a picture the order counts,
 * since a later fill covers an earlier one. Pixel rows count down from the top, whereas pivots
 * count up from the bottom.
 */
using System.Numerics;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// Plain shapes and tones that stand in until the game's drawn art and composed sounds are wired in;
/// sized exactly like them so the scene's colliders fit either.
/// </summary>
internal static class FallbackArt
{
    private const int Ppu = (int)GameplayAssets.PixelsPerUnit;
    /// <summary>
    /// Tone uses this for the buffer's length, the time of each sample and the clip itself; the
    /// three must agree, or pitch and duration shift.
    /// </summary>
    private const int SampleRate = 22050;

    public static GameplayAssets Create()
    {
        var skin = Color.FromHex("#F2C29B");
        var shirt = Color.FromHex("#C0392B");
        // Hanging obstacles have their pivot at the bottom middle and the ground at the top
        // middle, so placing them sets the edge the runner meets. Upgrade climbs every 0.1 s: 523,
        // 653.75, then 784.5 Hz.
        return new GameplayAssets
        {
            PlayerIdle = GameplayAssets.Sprite(Runner("runner-idle", 0, skin, shirt)),
            PlayerRun = [.. Enumerable.Range(0, 4).Select(i => GameplayAssets.Sprite(Runner($"runner-run-{i}", i + 1, skin, shirt)))],
            PlayerJump = GameplayAssets.Sprite(Runner("runner-jump", 5, skin, shirt)),
            PlayerFall = GameplayAssets.Sprite(Runner("runner-fall", 6, skin, shirt)),
            Coin = GameplayAssets.Sprite(Disc("coin", 26, Color.FromHex("#F5C518"), Color.FromHex("#B8860B"))),
            RagePotion = GameplayAssets.Sprite(Bottle("rage-potion", Color.FromHex("#2E86FF"))),
            StaminaPotion = GameplayAssets.Sprite(Bottle("stamina-potion", Color.FromHex("#2ECC40"))),
            LowObstacles =
            [
                GameplayAssets.Sprite(Block("rock", 2f, 1f, Color.FromHex("#7F8C8D"), Color.FromHex("#4D5656"))),
                GameplayAssets.Sprite(Spikes("spikes", 2f, 1.5f, Color.FromHex("#BDC3C7"))),
                GameplayAssets.Sprite(Block("stump", 1.6f, 2f, Color.FromHex("#8E5B34"), Color.FromHex("#5D3A1A"))),
            ],
            HighObstacles =
            [
                GameplayAssets.Sprite(Block("hanging-log", 1.6f, 9f, Color.FromHex("#6E4B2A"), Color.FromHex("#3E2A17")), new Vector2(0.5f, 0f)),
                GameplayAssets.Sprite(Block("hanging-blade", 1.6f, 9f, Color.FromHex("#95A5A6"), Color.FromHex("#2C3E50")), new Vector2(0.5f, 0f)),
            ],
            GroundTile = GameplayAssets.Sprite(Ground(), new Vector2(0.5f, 1f)),
            BackgroundLayers = [Layer("sky-hills", Color.FromHex("#87CEEB"), Color.FromHex("#6C8EAD"), 0.55f, 2), Layer("near-hills", Color.Clear, Color.FromHex("#3E7D3A"), 0.3f, 3)],
            CoinClip = Tone("coin", 0.12f, t => Square(t, t < 0.05f ? 988f : 1319f)),
            JumpClip = Tone("jump", 0.18f, t => Square(t, 300f + (t * 2000f))),
            LoseClip = Tone("lose", 0.6f, t => Square(t, 400f - (t * 500f))),
            UpgradeClip = Tone("upgrade", 0.3f, t => Square(t, 523f * (1f + MathF.Floor(t * 10f) / 4f))),
            ClickClip = Tone("click", 0.03f, t => Square(t, 1500f)),
            ShrinkClip = Tone("shrink", 0.25f, t => Square(t, 900f - (t * 2400f))),
            MainSoundTrack = Tone("music", 4f, t => 0.5f * Square(t, Note(t))),
        };
    }

    /// <summary>
    /// Pose 0 stands, 1 to 4 run, 5 jumps, 6 falls. The coordinates are fixed pixels reaching
    /// column 27 and row 63, so they do not follow a change of Ppu.
    /// </summary>
    private static Texture Runner(string name, int pose, Color skin, Color shirt)
    {
        var t = new Texture(name, Ppu, Ppu * 2);
        var legs = Color.FromHex("#2C3E50");
        // Odd run poses spread the legs to columns 8 and 21, even ones cross them to 16 and 13:
        // four frames, two pictures.
        var swing = pose is >= 1 and <= 4 ? (pose % 2 == 0 ? 4 : -4) : 0;
        Fill(t, 12 + swing, 44, 4, 20, legs);
        Fill(t, 17 - swing, 44, 4, 20, legs);
        Fill(t, 9, 20, 14, 26, shirt);
        Fill(t, 10, 2, 12, 16, skin);
        Fill(t, 17, 8, 3, 3, Color.Black);
        if (pose == 5)
        {
            Fill(t, 4, 14, 5, 10, skin);
            Fill(t, 23, 14, 5, 10, skin);
        }
        else if (pose == 6)
        {
            Fill(t, 4, 24, 5, 10, skin);
            Fill(t, 23, 24, 5, 10, skin);
        }

        return t;
    }

    private static Texture Disc(string name, int size, Color fill, Color rim)
    {
        var t = new Texture(name, size, size);
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measured from the pixel's centre, hence the 0.5. At size 26 the radius is 13:
                // pixels beyond 13 stay unpainted, those beyond 10 become rim.
                var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r)));
                if (d <= r)
                {
                    t.SetPixel(x, y, d > r - 3 ? rim : fill);
                }
            }
        }

        return t;
    }

    private static Texture Bottle(string name, Color liquid)
    {
        var t = new Texture(name, 29, 38);
        Fill(t, 11, 0, 7, 4, Color.FromHex("#8B5A2B"));
        Fill(t, 12, 4, 5, 8, Color.FromHex("#DDE6EA"));
        Fill(t, 3, 12, 23, 26, Color.FromHex("#DDE6EA"));
        // Leaves 2 pixels of glass at the sides and below, and 6 above the liquid.
        Fill(t, 5, 18, 19, 18, liquid);
        return t;
    }

    private static Texture Block(string name, float width, float height, Color fill, Color edge)
    {
        var t = new Texture(name, (int)(width * Ppu), (int)(height * Ppu));
        Fill(t, 0, 0, t.Width, t.Height, edge);
        // Covers all but a 3-pixel border of the edge colour laid down before it.
        Fill(t, 3, 3, t.Width - 6, t.Height - 6, fill);
        return t;
    }

    private static Texture Spikes(string name, float width, float height, Color fill)
    {
        var t = new Texture(name, (int)(width * Ppu), (int)(height * Ppu));
        var teeth = 4;
        // Whole-number division; the texture must be at least 4 pixels wide, or the divisions by
        // this value below would fail.
        var toothWidth = t.Width / teeth;
        for (var y = 0; y < t.Height; y++)
        {
            var half = toothWidth * 0.5f * y / t.Height;
            for (var x = 0; x < t.Width; x++)
            {
                // The whole-number division finds the tooth's left edge. With teeth 16 wide, x =
                // 20 gives 16 + 8 = 24; halfway down, half is 4 and columns 20 to 27 are filled.
                var centre = ((x / toothWidth) * toothWidth) + (toothWidth * 0.5f);
                if (MathF.Abs(x + 0.5f - centre) <= half)
                {
                    t.SetPixel(x, y, fill);
                }
            }
        }

        return t;
    }

    private static Texture Ground()
    {
        var t = new Texture("ground-tile", 16 * Ppu, 4 * Ppu);
        Fill(t, 0, 0, t.Width, t.Height, Color.FromHex("#7B4F2C"));
        Fill(t, 0, 0, t.Width, 8, Color.FromHex("#4CAF50"));
        for (var x = 0; x < t.Width; x += 24)
        {
            // The remainder scatters the specks without chance: rows 30, 54, 38, 62, 46, then 30
            // again, every 120 pixels.
            Fill(t, x + 6, 30 + (x % 40), 6, 4, Color.FromHex("#5E3B1F"));
        }

        return t;
    }

    /// <summary>Hills from whole sine periods across the width, so the picture repeats without a seam.</summary>
    private static Texture Layer(string name, Color sky, Color hills, float level, int periods)
    {
        var t = new Texture(name, 512, 256);
        for (var x = 0; x < t.Width; x++)
        {
            var phase = x * MathF.Tau * periods / t.Width;
            // Rows count downwards, so a larger level means more sky. The waves shift the line by
            // at most 0.17 of the height: at 0.55 it stays between about rows 97 and 184.
            var top = t.Height * (level + (0.12f * MathF.Sin(phase)) + (0.05f * MathF.Sin(phase * 3f)));
            for (var y = 0; y < t.Height; y++)
            {
                t.SetPixel(x, y, y >= top ? hills : sky);
            }
        }

        return t;
    }

    /// <summary>
    /// Covers columns x0 to x0 + w - 1 and rows y0 to y0 + h - 1; a width or height of zero or less
    /// paints nothing.
    /// </summary>
    private static void Fill(Texture t, int x0, int y0, int w, int h, Color c)
    {
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                t.SetPixel(x, y, c);
            }
        }
    }

    /// <summary>
    /// Holds each note for half a second, so the eight fill the 4 s track exactly; t = 1.2 gives
    /// index 2, 392 Hz.
    /// </summary>
    private static float Note(float t) => new[] { 262f, 330f, 392f, 330f, 294f, 349f, 440f, 349f }[(int)(t * 2f) % 8];

    /// <summary>
    /// The phase is frequency times t, so a frequency that itself changes with t sweeps twice as
    /// fast as its formula reads: 300 + 2000t sounds as 300 + 4000t, 1020 Hz at 0.18 s.
    /// </summary>
    private static float Square(float t, float frequency) => MathF.Sin(MathF.Tau * frequency * t) >= 0 ? 0.25f : -0.25f;

    private static AudioClip Tone(string name, float seconds, Func<float, float> wave)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleRate;
            // Full volume until the last 0.02 s, then a straight fall towards zero, so the sound
            // does not end in a click.
            var fade = MathF.Min(1f, (seconds - t) * 50f);
            samples[i] = wave(t) * fade;
        }

        return new AudioClip(name, samples, SampleRate);
    }
}
