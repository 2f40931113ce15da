namespace Quillmoor.Game.Storage;

/// <summary>A stored value that cannot be read or written. The message names the value, never its content or key.</summary>
public sealed class StoredValueException : Exception
{
    public StoredValueException(string message)
        : base(message)
    {
    }

    public StoredValueException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
