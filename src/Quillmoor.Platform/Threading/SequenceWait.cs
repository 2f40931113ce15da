/*
 * Selects which clock reading a sequence's ResumeAt is compared with.
 */
namespace Quillmoor.Platform.Threading;

internal enum SequenceWait
{
    FixedStep,
    Frame,
    /// <summary>
    /// Resumed after Frame waits, within the same ResumeInFrame.
    /// </summary>
    Time,
}
