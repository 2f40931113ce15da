/*
 * Horizontal placements for a Label's text, which starts out as Center.
 */
namespace Quillmoor.Platform.Ui;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
