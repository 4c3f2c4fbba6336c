using System.Diagnostics;

namespace BrickVolley.Engine;

// The background writer: takes the newest snapshot, writes it atomically, and retries a failed write until the disk
// takes it.
public sealed partial class StoredSettings
{
    // Hand-over to the writer thread. Taken after _lock when both are held; the writer never takes _lock.
    private readonly object _writeLock = new();
    private byte[]? _pendingBytes;
    private long _pendingVersion;
    private long _writtenVersion;
    private bool _lastWriteOk = true;
    private bool _stopping;
    private Thread? _writer;
    private long _writes;
    private long _writeTicks;
    private long _maxWriteTicks;
    private bool _folderSyncWarned;
    private long _failedWrites;

    /// <summary>Snapshots the values and queues them for the writer. Caller holds <see cref="_lock"/>.</summary>
    private long Submit()
    {
        var bytes = Snapshot();
        _dirty = false;
        var version = ++_snapshotVersion;
        lock (_writeLock)
        {
            _pendingBytes = bytes;
            _pendingVersion = version;
            if (_writer is null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Settings writer" };
                _writer.Start();
            }
            Monitor.PulseAll(_writeLock);
        }
        return version;
    }

    private bool WaitForWrite(long version, TimeSpan? limit = null)
    {
        long deadline = limit is { } l ? Environment.TickCount64 + (long)l.TotalMilliseconds : long.MaxValue;
        lock (_writeLock)
        {
            while (_writtenVersion < version)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    Log.Warning($"Settings: the disk has not taken the save after {limit!.Value.TotalSeconds:0} s; it goes on in the background.");
                    return false;
                }
                Monitor.Wait(_writeLock, (int)Math.Min(left, int.MaxValue));
            }
            return _lastWriteOk;
        }
    }

    private void WriterLoop()
    {
        byte[]? failed = null;
        long failedVersion = 0;
        while (true)
        {
            byte[] bytes;
            long version;
            lock (_writeLock)
            {
                while (_pendingBytes is null && !_stopping)
                {
                    // After a failure, try the same values again now and then: a freed disk resumes saving.
                    if (failed is null) Monitor.Wait(_writeLock);
                    else if (!Monitor.Wait(_writeLock, TimeSpan.FromSeconds(RetrySeconds))) break;
                }
                if (_pendingBytes is not null)
                {
                    bytes = _pendingBytes;
                    version = _pendingVersion;
                    _pendingBytes = null;
                }
                else if (failed is not null && !_stopping)
                {
                    bytes = failed;
                    version = failedVersion;
                }
                else return;
            }

            var started = Stopwatch.GetTimestamp();
            var problem = WriteAtomically(bytes);
            var took = Stopwatch.GetElapsedTime(started).Ticks;

            lock (_writeLock)
            {
                if (version > _writtenVersion) _writtenVersion = version;
                _lastWriteOk = problem is null;
                if (problem is null)
                {
                    _writes++;
                    _writeTicks += took;
                    if (took > _maxWriteTicks) _maxWriteTicks = took;
                }
                Monitor.PulseAll(_writeLock);
            }

            if (problem is null)
            {
                if (failed is not null) Log.Info($"Stored settings are saved to '{FilePath}' again.");
                failed = null;
            }
            else
            {
                Interlocked.Increment(ref _failedWrites);
                if (failed is null) PlayerNotices.Post($"Progress can't be saved: {problem}. The game keeps trying.");
                failed = bytes;
                failedVersion = version;
            }
        }
    }

    /// <summary>Writes <paramref name="bytes"/> as the file; null when it worked, else a short reason for the player.</summary>
    private string? WriteAtomically(byte[] bytes)
    {
        try
        {
            // The file is already whole and in place when the folder sync fails, so that is only worth one line in
            // the log.
            var error = AtomicFile.Write(FilePath, bytes);
            KeepLastGood(bytes);
            if (error != 0 && !_folderSyncWarned)
            {
                _folderSyncWarned = true;
                Log.Warning($"The data folder '{_folder}' cannot be synced to disk (error {error}); a power cut may lose the last save.");
            }
            return null;
        }
        catch (Exception ex)
        {
            // Said once per run of failures; the retries that follow fail the same way.
            if (_lastWriteOk)
                Log.Error($"Stored settings could not be written to '{FilePath}' ({ex.GetType().Name}: {ex.Message}); the values are kept in memory and tried again every {RetrySeconds:0.#} s.");
            return Reason(ex);
        }
    }

    /// <summary>
    /// The same bytes again as the last good copy: a file later damaged past reading (a disk fault, a bad edit) then
    /// costs the player nothing. Its failure only costs that copy, said once.
    /// </summary>
    private void KeepLastGood(byte[] bytes)
    {
        try { AtomicFile.Write(LastGoodPath, bytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_lastGoodWarned) Log.Warning($"The copy of the last good settings '{LastGoodPath}' could not be written: {ex.Message}");
            _lastGoodWarned = true;
        }
    }

    private bool _lastGoodWarned;

    /// <summary>What a player can act on, without a path or a stack.</summary>
    private string Reason(Exception ex) => ex switch
    {
        IOException { HResult: 28 } => "the disk is full",
        IOException { HResult: 30 } or UnauthorizedAccessException => "the data folder is read-only",
        _ when Directory.Exists(FilePath) => $"'{Path.GetFileName(FilePath)}' is a folder",
        _ => ex.Message,
    };
}
