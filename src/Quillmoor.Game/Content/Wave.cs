namespace Quillmoor.Game.Content;

/// <summary>Oscillator shapes of the synthesiser; pulses are band-limited at their edges.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Pulse25,
    Pulse12,
}
