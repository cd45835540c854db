namespace SmashHeat.Engine;

/// <summary>
/// Writes of the player's data that are failing right now (a full disk, a file that cannot be
/// replaced). Each failing target is reported once, as one line on stderr and as the message
/// of the on-screen notice; it clears when a later write of that target succeeds. Nothing here
/// writes to the log, since the log file itself may be the failing target.
/// </summary>
public static class StorageAlarm
{
    private static readonly object Gate = new();
    private static readonly List<(string Target, string Message, bool DiskFull)> Failing = new();
    private static volatile int _count;

    static StorageAlarm() => StaticState.Register(static () =>
    {
        lock (Gate)
        {
            Failing.Clear();
            _count = 0;
        }

        Changed = null;
    });

    /// <summary>Raised when a target starts or stops failing (on the thread that wrote).</summary>
    public static event Action? Changed;

    /// <summary>True while at least one write is failing.</summary>
    public static bool IsRaised => _count > 0;

    /// <summary>The first failing write's message, or null.</summary>
    public static string? Message
    {
        get
        {
            lock (Gate)
            {
                return Failing.Count > 0 ? Failing[0].Message : null;
            }
        }
    }

    /// <summary>True when the first failing write failed for want of space.</summary>
    public static bool IsDiskFullNow
    {
        get
        {
            lock (Gate)
            {
                return Failing.Count > 0 && Failing[0].DiskFull;
            }
        }
    }

    /// <summary>True when the failure was the disk (or the user's quota) running out of space.</summary>
    public static bool IsDiskFull(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            // ENOSPC and EDQUOT on Unix; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
            if (x is IOException && (x.HResult & 0xFFFF) is 28 or 122 or 0x27 or 0x70)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Reports that writing <paramref name="target"/> failed; only the first failure of a run of failures is shown.</summary>
    public static void Report(string target, Exception e)
    {
        var message = IsDiskFull(e)
            ? $"The disk is full: \"{target}\" cannot be saved. The game goes on and saves again when there is space."
            : $"\"{target}\" cannot be saved ({e.Message}). The game goes on and tries again.";
        lock (Gate)
        {
            foreach (var entry in Failing)
            {
                if (entry.Target == target)
                {
                    return;
                }
            }

            Failing.Add((target, message, IsDiskFull(e)));
            _count = Failing.Count;
        }

        try
        {
            Console.Error.WriteLine("Smash Heat: " + message);
        }
        catch (IOException)
        {
            // Not even stderr can be written; the on-screen notice still shows it.
        }

        Changed?.Invoke();
    }

    /// <summary>Reports that writing <paramref name="target"/> works again.</summary>
    public static void Resolve(string target)
    {
        // Every successful write lands here; with nothing failing it costs one read.
        if (_count == 0)
        {
            return;
        }

        lock (Gate)
        {
            var index = -1;
            for (var i = 0; i < Failing.Count && index < 0; i++)
            {
                if (Failing[i].Target == target)
                {
                    index = i;
                }
            }

            if (index < 0)
            {
                return;
            }

            Failing.RemoveAt(index);
            _count = Failing.Count;
        }

        Changed?.Invoke();
    }
}
