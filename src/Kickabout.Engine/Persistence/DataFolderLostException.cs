namespace Kickabout.Engine.Persistence;

/// <summary>The data folder was removed or replaced while the game ran: nothing more is written there.</summary>
public sealed class DataFolderLostException : IOException
{
    /// <summary>With the reason in words, as <see cref="DataFolderLock.Lost"/> gives it.</summary>
    public DataFolderLostException(string reason)
        : base(reason)
    {
    }
}
