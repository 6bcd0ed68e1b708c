using System.Globalization;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Persistence;

/// <summary>File steps of saving: a write that is never seen half done, and a kept copy of a file that could not be read.</summary>
public static class SaveFile
{
    public const string TemporarySuffix = ".tmp";
    public const string DamagedCopyMarker = ".corrupt-";

    /// <summary>Why a write failed, in the terms a player can act on.</summary>
    public enum WriteProblem { None, DiskFull, ReadOnlyDisk, NoPermission, Other }

    /// <summary>
    /// Writes <paramref name="contents"/> to a temporary file beside <paramref name="path"/>, flushes it to the disk and
    /// moves it into place, so the file holds either the old or the new contents; then flushes the folder, so the move
    /// itself survives a power cut. Creates the folder when missing.
    /// On failure logs an error, removes the temporary file, leaves the old file as it was and returns false.
    /// </summary>
    public static bool WriteAtomically(string path, ReadOnlySpan<byte> contents) => WriteAtomically(path, contents, out _);

    /// <inheritdoc cref="WriteAtomically(string, ReadOnlySpan{byte})"/>
    public static bool WriteAtomically(string path, ReadOnlySpan<byte> contents, out WriteProblem problem)
    {
        string temporary = path + TemporarySuffix;
        bool createdTemporary = false;
        try
        {
            string full = Path.GetFullPath(path);
            // A root has no folder above it and is no file to write: fails like any other unwritable path.
            string folder = Path.GetDirectoryName(full) ?? throw new IOException($"{full} names no file");
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                createdTemporary = true;
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            FolderSync.Flush(folder);
            problem = WriteProblem.None;
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            problem = Classify(e);
            Log.Error($"could not write {path}: {e.Message}");
            if (createdTemporary) TryDelete(temporary);
            return false;
        }
    }

    /// <summary>What a failed write means for the player: a full disk, a read-only disk, a folder they may not write, or else.</summary>
    public static WriteProblem Classify(Exception e)
    {
        if (e is UnauthorizedAccessException) return WriteProblem.NoPermission;
        if (e is not IOException io) return WriteProblem.Other;
        // On Unix the runtime keeps the errno; on Windows the HRESULT carries the Win32 error.
        return io.HResult switch
        {
            28 or 122 => WriteProblem.DiskFull,                                           // ENOSPC, EDQUOT
            unchecked((int)0x80070070) or unchecked((int)0x80070027) => WriteProblem.DiskFull,  // ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL
            30 or unchecked((int)0x80070013) => WriteProblem.ReadOnlyDisk,                // EROFS, ERROR_WRITE_PROTECT
            13 or 1 or unchecked((int)0x80070005) => WriteProblem.NoPermission,           // EACCES, EPERM, ERROR_ACCESS_DENIED
            _ => WriteProblem.Other,
        };
    }

    /// <summary>
    /// Keeps the file at <paramref name="path"/> beside it as "name.corrupt-YYYYMMDD-HHMMSS" (with "-2", "-3"... when
    /// that name is taken, so an earlier copy is never overwritten). Copies it, or moves it aside when it cannot be
    /// copied (a file that cannot be read can still be renamed). Returns the copy's path, or null when neither worked.
    /// </summary>
    public static string? KeepDamagedCopy(string path, DateTime now)
    {
        string stem = path + DamagedCopyMarker + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        Exception? last = null;
        foreach (bool move in new[] { false, true })
        {
            for (int n = 1; n < 1000; n++)
            {
                string copy = n == 1 ? stem : $"{stem}-{n}";
                if (File.Exists(copy) || Directory.Exists(copy)) continue;
                try
                {
                    if (move) File.Move(path, copy, overwrite: false);
                    else File.Copy(path, copy, overwrite: false);
                    return copy;
                }
                catch (Exception e) when (IsFileSystemFailure(e))
                {
                    last = e;
                    // Taken in the meantime: try the next name; any other failure: try the other way or give up.
                    if (File.Exists(copy)) continue;
                    break;
                }
            }
        }
        Log.Error($"could not keep a copy of {path}: {last?.Message ?? "no free name"}");
        return null;
    }

    private static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileSystemFailure(e)) { Log.Warning($"could not remove {path}: {e.Message}"); }
    }
}
