using System.Runtime.ExceptionServices;
using Ironweb.Game.Content;

namespace Ironweb.Desktop;

/// <summary>
/// Reads and checks every content file on a thread of its own from the very beginning of a launch:
/// it needs nothing else, and the data folder, the store and the window are made ready meanwhile.
/// What it finds is taken before the first scene is built.
/// </summary>
internal sealed class ContentCheck
{
    private readonly Thread _thread;
    private ContentException? _refusal;
    private ExceptionDispatchInfo? _failure;

    private ContentCheck()
    {
        _thread = new Thread(Check)
        {
            Name = "Ironweb content check",
            // A launch refused before the first scene ends without waiting for it.
            IsBackground = true,
        };
    }

    private static readonly Lock Starting = new();
    private static ContentCheck? _begun;

    /// <summary>
    /// Starts the check, once a process: the program begins it on its first line, before the command
    /// line is read, and the launch takes the same one (the shipped files are read once a process anyway).
    /// </summary>
    public static ContentCheck Begin()
    {
        lock (Starting)
        {
            if (_begun is null)
            {
                _begun = new ContentCheck();
                _begun._thread.Start();
            }
            return _begun;
        }
    }

    private void Check()
    {
        try
        {
            ContentCatalogs.CheckShipped();
        }
        catch (ContentException ex)
        {
            _refusal = ex;
        }
        catch (Exception ex)
        {
            _failure = ExceptionDispatchInfo.Capture(ex);
        }
    }

    /// <summary>Waits for the check: null when every file can be used, else the damaged file's problem. An error it did not expect is thrown here, on the caller's thread.</summary>
    public ContentException? Result()
    {
        _thread.Join();
        _failure?.Throw();
        return _refusal;
    }
}
