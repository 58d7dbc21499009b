using PocketSiege.Desktop.Input;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Replays;

/// <summary>A recording read whole from a file and checked to its end: its bytes, header, frames and final hash.</summary>
public sealed class SavedRecording
{
    public required byte[] Bytes { get; init; }
    public required ReplayHeader Header { get; init; }
    public required long Frames { get; init; }
    public required ulong Hash { get; init; }

    /// <summary>The file's version: the current one, or the older one that is carried over before it is played.</summary>
    public ushort Version { get; init; } = ReplayFormat.Version;

    /// <summary>The real seconds its frames covered (as played, at whatever game speed; a stall counts as a short frame).</summary>
    public required double RealSeconds { get; init; }

    /// <summary>The header and frames without the end record: what a recording that goes on starts from.</summary>
    public ReadOnlySpan<byte> Body => Bytes.AsSpan(0, Bytes.Length - ReplayFormat.EndSize);
}

/// <summary>
/// Saved matches and kept replays on disk. Both are recordings in the replay format, read and checked whole before
/// anything is played (a file of the older version is checked as that version and carried over before it is played). A file is written beside its place and renamed into it once complete and flushed to the
/// disk, so a write cut short by a crash never replaces a good file.
/// </summary>
public static class SaveFile
{
    /// <summary>Bigger than any match a player could play in a day: a file this size is not ours.</summary>
    public const long MaxBytes = 256L << 20;

    /// <summary>The name a file gets while it is being written, beside its place.</summary>
    public static string AsideOf(string path) => path + ".part";

    /// <summary>
    /// Reads and checks a recording; anything that cannot be played to its end (missing, a folder, a pipe or a device,
    /// empty, too big, another version, cut short, damaged, or with bytes after its end) is a
    /// <see cref="ReplayFormatException"/>.
    /// Nothing is written.
    /// </summary>
    public static SavedRecording Read(string path, string what = "saved match")
    {
        byte[] bytes;
        try
        {
            using var f = RegularFile.OpenRead(path, what);
            if (f.Length == 0) throw new ReplayFormatException($"this {what} is empty");
            if (f.Length > MaxBytes) throw new ReplayFormatException($"this {what} is far too big to be one ({f.Length} bytes)");
            bytes = new byte[f.Length];
            f.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"'{path}' cannot be read: {ex.Message}");
        }
        return Check(bytes, what);
    }

    /// <summary>Checks a recording held in memory, as <see cref="Read"/> does a file's.</summary>
    public static SavedRecording Check(byte[] bytes, string what = "saved match")
    {
        if (bytes.Length == 0) throw new ReplayFormatException($"this {what} is empty");
        var stream = new MemoryStream(bytes, writable: false);
        double seconds = 0;
        if (ReplayFormat.VersionOf(bytes) == InputReplayFormat.Version)
        {
            using var old = new InputReplayReader(stream, what);
            var frame = new InputFrame();
            while (old.Next(frame)) seconds += ReplayFormat.PlayedSeconds(frame.RealSeconds);
            if (stream.Position != bytes.Length) throw new ReplayFormatException($"this {what} has something after its end");
            return new SavedRecording
            {
                Bytes = bytes, Header = old.Header, Frames = old.RecordedFrames, Hash = old.RecordedHash, RealSeconds = seconds,
                Version = InputReplayFormat.Version,
            };
        }
        using var reader = new ReplayReader(stream, what);
        while (reader.Next()) seconds += ReplayFormat.PlayedSeconds(reader.RealSeconds);
        if (stream.Position != bytes.Length) throw new ReplayFormatException($"this {what} has something after its end");
        return new SavedRecording
        {
            Bytes = bytes, Header = reader.Header, Frames = reader.RecordedFrames, Hash = reader.RecordedHash, RealSeconds = seconds,
        };
    }

    /// <summary>
    /// Writes a recording's header and frames, closed with this frame count and hash, beside <paramref name="path"/>,
    /// flushes it to the disk and renames it into place. Throws <see cref="IOException"/> when it cannot; the good file
    /// that was there stays.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> body, long frames, ulong hash)
    {
        if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder");
        var aside = AsideOf(path);
        try
        {
            Span<byte> end = stackalloc byte[ReplayFormat.EndSize];
            ReplayFormat.WriteEnd(end, frames, hash);
            // whatever was left there (a write cut short, or a pipe that an open for writing would wait on) goes first
            if (File.Exists(aside)) File.Delete(aside);
            using (var f = new FileStream(aside, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(body);
                f.Write(end);
                f.Flush(flushToDisk: true);
            }
            File.Move(aside, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try { File.Delete(aside); } catch (Exception) { /* nothing more to do: the good file stays */ }
            throw ex as IOException ?? new IOException(ex.Message, ex);
        }
    }
}
