namespace Ironweb.Engine.Storage;

/// <summary>The data folder or a file in it cannot be used; the message names the path.</summary>
public sealed class StorageException : IOException
{
    public StorageException()
    {
    }

    public StorageException(string message)
        : base(message)
    {
    }

    public StorageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
