namespace Quillmoor.Game.Content;

/// <summary>Oscillator shapes of the synthesiser; all but the sine are read from band-limited tables.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Pulse25,
    Pulse12,
}
