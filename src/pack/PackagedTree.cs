namespace Tovra.Pack;

/// <summary>
/// The output folder of a run, claimed for it. Pack replaces OUT whole, so it writes only into a folder that
/// does not exist, is empty, or is a packaged tree it wrote before (it leaves <see cref="MarkerName"/> in every
/// tree); never into the source folder, one that contains it or one inside it. While a run holds the claim,
/// the lock file "OUT.pack-lock" keeps every other run out; each run builds in a staging folder of its own.
/// </summary>
public sealed class PackagedTree : IDisposable
{
    public const string MarkerName = ".tovra-pack";
    private const string MarkerText = "A packaged tree written by tovra-pack; every pack into this folder replaces it whole.\n";

    private readonly FileStream _lock;

    public string Source { get; }
    public string Output { get; }

    private PackagedTree(string source, string output, FileStream lockFile)
    {
        Source = source;
        Output = output;
        _lock = lockFile;
    }

    /// <exception cref="PackException">A folder is not named, OUT may not be replaced, or another run holds it.</exception>
    public static PackagedTree Claim(string sourceFolder, string outputFolder)
    {
        if (string.IsNullOrWhiteSpace(sourceFolder))
            throw new PackException("", "no source folder is named (SRC is empty)");
        if (string.IsNullOrWhiteSpace(outputFolder))
            throw new PackException("", "no output folder is named (OUT is empty)");
        var source = RealPath.Of(sourceFolder);
        var output = RealPath.Of(outputFolder);
        if (!Directory.Exists(source))
            throw new PackException(source, "the source folder does not exist");
        if (output == source)
            throw new PackException(output, "OUT is the source folder itself; name a folder of its own for the packaged tree");
        if (RealPath.IsWithin(source, output))
            throw new PackException(output, "OUT contains the source folder " + source + ", which packing would delete");
        if (RealPath.IsWithin(output, source))
            throw new PackException(output, "OUT lies inside the source folder " + source + "; name a folder outside it");
        CheckReplaceable(output);

        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        FileStream lockFile;
        try
        {
            lockFile = new FileStream(output + ".pack-lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            throw new PackException(output, "another pack is writing this folder now (it holds " + Path.GetFileName(output) + ".pack-lock); run again when it has finished");
        }
        try
        {
            // Checked again under the lock: the run that held it may have changed the folder meanwhile.
            CheckReplaceable(output);
        }
        catch
        {
            lockFile.Dispose();
            throw;
        }
        return new PackagedTree(source, output, lockFile);
    }

    /// <summary>A new empty folder beside OUT, for this run alone.</summary>
    public string CreateStaging()
    {
        var folder = Output + ".building-" + Guid.NewGuid().ToString("N")[..12];
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Marks the staged tree as this tool's and puts it in place of OUT; the old tree is removed after.</summary>
    public void SwapIn(string staging)
    {
        File.WriteAllText(Path.Combine(staging, MarkerName), MarkerText);
        if (!Directory.Exists(Output))
        {
            Directory.Move(staging, Output);
            return;
        }
        var old = Output + ".old-" + Guid.NewGuid().ToString("N")[..12];
        Directory.Move(Output, old);
        try
        {
            Directory.Move(staging, Output);
        }
        catch
        {
            Directory.Move(old, Output);
            throw;
        }
        Directory.Delete(old, recursive: true);
    }

    public void Dispose() => _lock.Dispose();

    private static void CheckReplaceable(string output)
    {
        if (File.Exists(output))
            throw new PackException(output, "OUT is a file; name a folder for the packaged tree");
        if (!Directory.Exists(output) || IsPackagedTree(output) || !Directory.EnumerateFileSystemEntries(output).Any())
            return;
        throw new PackException(output, "the folder holds files and is no packaged tree written by this tool (it has no " + MarkerName +
            "); pack replaces OUT whole, so name a new or empty folder");
    }

    /// <summary>A tree with the marker, or one written before the marker existed: its state file beside it and its manifest bundle in it.</summary>
    private static bool IsPackagedTree(string folder) =>
        File.Exists(Path.Combine(folder, MarkerName)) ||
        File.Exists(PackState.PathFor(folder)) && File.Exists(Path.Combine(folder, PackPlanner.DataFolder, PackPlanner.ManifestBundle));
}
