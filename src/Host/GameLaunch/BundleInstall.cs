using Engine.IO;
using Host.Common;

namespace Host.GameLaunch;

/// <summary>
/// Moves a verified update from the cache folder into the stored bundle folder so that no start ever runs scripts
/// from a mix of two sets. Before the first file moves, the manifest the install will save is written into the
/// cache folder as its journal; then each file is copied in (under a temporary name, renamed into place), the
/// manifest saved, and the cache removed, journal first. A start that finds the journal finishes the install from
/// the cache or, when the cache cannot finish it, clears the stored folder so that the package's set is used.
/// </summary>
internal static class BundleInstall
{
    // No server key may be "manifest.bytes" at the top, so the journal never meets a download of that name.
    private const string JournalName = PatchManifest.FileName;

    /// <summary>Called after each installed file (with its key) and after the manifest is saved; lets tests stop an install there.</summary>
    internal static Action<string>? StepDone;

    /// <summary>
    /// Installs <paramref name="files"/> (verified in the cache) and saves <paramref name="describing"/> as the stored
    /// manifest; false (logged) when a step failed, with the old manifest still in force.
    /// </summary>
    public static bool Run(string cache, string stored, PatchManifest describing, IEnumerable<KeyValuePair<string, PatchManifest.Patch>> files)
    {
        var journal = Paths.Inside(cache, JournalName);
        if (journal == null || !GameUtility.SafeWriteAllText(journal, describing.ToJson()))
        {
            Logger.LogError("the install journal could not be written into {0}; nothing was installed", cache);
            return false;
        }
        foreach (var (key, patch) in files)
        {
            if (!InstallFile(cache, stored, key, patch.hash))
            {
                Logger.LogError("installing {0} into {1} failed", key, stored);
                return false;
            }
            StepDone?.Invoke(key);
        }
        if (!describing.SaveToDiskCahce())
            return false;
        StepDone?.Invoke(PatchManifest.FileName);
        RemoveCache(cache);
        return true;
    }

    /// <summary>
    /// At start, before anything reads the stored set: finishes or undoes an install that was cut short, and removes
    /// the temporary files an interrupted write left in the stored folder.
    /// </summary>
    public static void Settle(string cache, string stored)
    {
        var journal = Paths.Inside(cache, JournalName);
        if (journal != null && File.Exists(journal))
        {
            var pending = new PatchManifest();
            bool finished;
            try
            {
                pending.FromJson(GameUtility.SafeReadAllText(journal));
                finished = Finish(cache, stored, pending) && pending.SaveToDiskCahce();
            }
            catch (InvalidDataException e)
            {
                Logger.LogError("the install journal {0} is unreadable: {1}", journal, e.Message);
                finished = false;
            }
            if (finished)
            {
                Logger.Log("An interrupted install of resource version {0} was completed from the cache", pending.version);
            }
            else
            {
                Logger.LogWarning("An interrupted install could not be completed from the cache; the stored bundles are cleared and the package's are used");
                StoredBundleReset.Clear(stored);
            }
            RemoveCache(cache);
        }
        RemoveTemporaryFiles(stored);
    }

    // The files the install changes are those the pending manifest lists otherwise than the stored one, which stays
    // in force until the install saves its own: each must be in place already or come whole from the cache.
    private static bool Finish(string cache, string stored, PatchManifest pending)
    {
        var current = new PatchManifest();
        try
        {
            current.FromJson(GameUtility.SafeReadAllText(Path.Combine(stored, PatchManifest.FileName)));
        }
        catch (InvalidDataException)
        {
            current = new PatchManifest();
        }
        foreach (var (key, patch) in current.CompareTo(pending))
        {
            var target = Paths.Inside(stored, key);
            if (target == null)
                return false;
            if (File.Exists(target) && GameUtility.GetFileHash(target) == patch.hash)
                continue;
            var cached = Paths.Inside(cache, key);
            if (cached == null || !File.Exists(cached) || GameUtility.GetFileHash(cached) != patch.hash || !InstallFile(cache, stored, key, patch.hash))
                return false;
        }
        return true;
    }

    private static bool InstallFile(string cache, string stored, string key, string? hash)
    {
        var from = Paths.Inside(cache, key);
        var to = Paths.Inside(stored, key);
        return from != null && to != null && GameUtility.SafeCopyFile(from, to) && GameUtility.GetFileHash(to) == hash;
    }

    // The journal goes first: once it is gone the stored set stands, whatever of the cache is left.
    private static void RemoveCache(string cache)
    {
        var journal = Paths.Inside(cache, JournalName);
        if (journal != null && !GameUtility.SafeDeleteFile(journal))
        {
            Logger.LogError("the install journal {0} could not be removed; the next start checks the install again", journal);
            return;
        }
        if (!GameUtility.SafeDeleteDir(cache))
            Logger.LogError("the update cache {0} could not be removed; its files are checked again by the next update", cache);
    }

    private static void RemoveTemporaryFiles(string stored)
    {
        foreach (var file in GameUtility.GetAllFilesInFolder(stored) ?? [])
        {
            if (AtomicFile.IsTemporaryName(Path.GetFileName(file)))
                GameUtility.SafeDeleteFile(file);
        }
    }
}
