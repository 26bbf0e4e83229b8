using System.Text;
using ICSharpCode.SharpZipLib.Tar;
using ICSharpCode.SharpZipLib.Zip;
using Tovra.Platform.Engine;

namespace Tovra.Host.Util;

/// <summary>Tar and zip archives for scripts.</summary>
public static class ZipUtil
{
    private const int TarBlockingFactor = 20;
    // Reading block by block lets the guard see the end of the file at the block where it falls.
    private const int TarReadBlockingFactor = 1;
    private const int CopyBlockSize = 2048;
    private const char ScriptPathSeparator = '\\';

    public static bool CreatTarArchive(string? srcDir, string? outFileName)
    {
        if (string.IsNullOrEmpty(srcDir) || string.IsNullOrEmpty(outFileName) || !Directory.Exists(srcDir))
        {
            Log.Error("路径错误, srcDir=" + srcDir + ", outFileName = " + outFileName);
            return false;
        }
        using var output = File.Create(outFileName);
        using var tar = new TarOutputStream(output, TarBlockingFactor, Encoding.UTF8);
        foreach (var file in Directory.GetFiles(srcDir))
        {
            var entry = TarEntry.CreateEntryFromFile(file);
            tar.PutNextEntry(entry);
            using (var source = File.OpenRead(file)) source.CopyTo(tar);
            tar.CloseEntry();
        }
        return true;
    }

    public static bool UnpackTarFiles(string? strFilePath, string? strUnpackDir)
    {
        if (!File.Exists(strFilePath))
        {
            Log.Error("源文件不存在 = " + strFilePath);
            return false;
        }
        try
        {
            // An empty directory text would put the files into the working directory.
            if (!Directory.Exists(strUnpackDir)) throw new DirectoryNotFoundException("解压目录不存在 = " + strUnpackDir);
            var input = new FileStream(strFilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // A tar ends with its end-of-archive blocks; running out of bytes before them means it was cut.
            using var tar = new TarInputStream(new TruncationGuardStream(input, "tar 文件不完整 = " + strFilePath),
                TarReadBlockingFactor, Encoding.UTF8);
            var buffer = new byte[CopyBlockSize];
            while (tar.GetNextEntry() is { } entry)
            {
                var name = Path.GetFileName(entry.Name);
                // "." and ".." are no file names; writing them would fail on the unpack directory itself.
                if (name is "" or "." or "..") continue;
                CopyIntoPlace(tar, Path.Combine(strUnpackDir, name), buffer);
            }
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    public static void ZipFile(string FileToZip, string ZipedPath, string? ZipedFileName, int CompressionLevel,
        int BlockSize, string? Password)
    {
        if (!File.Exists(FileToZip))
            throw new FileNotFoundException("指定要压缩的文件: " + FileToZip + " 不存在!", FileToZip);
        // An empty copy buffer would read nothing and write an empty entry as if all went well.
        ArgumentOutOfRangeException.ThrowIfLessThan(BlockSize, 1);

        var entryName = LastComponent(FileToZip);
        var archivePath = ZipedPath + ScriptPathSeparator + ArchiveBaseName(entryName, ZipedFileName) + ".zip";
        using var output = File.Create(archivePath);
        using var zip = new ZipOutputStream(output);
        using (var source = File.OpenRead(FileToZip))
        {
            if (!string.IsNullOrEmpty(Password)) zip.Password = Password;
            zip.PutNextEntry(new ZipEntry(entryName));
            zip.SetLevel(CompressionLevel);
            CopyBlocks(source, zip, new byte[BlockSize]);
        }
        zip.Finish();
    }

    public static void UnZipFile(string ZipFile, string TargetDirectory, string? Password, bool OverWrite)
    {
        if (!Directory.Exists(TargetDirectory))
            throw new FileNotFoundException("指定的目录: " + TargetDirectory + " 不存在!", TargetDirectory);
        if (!Path.EndsInDirectorySeparator(TargetDirectory)) TargetDirectory += Path.DirectorySeparatorChar;

        using var zip = new ZipInputStream(File.OpenRead(ZipFile));
        if (!string.IsNullOrEmpty(Password)) zip.Password = Password;
        var buffer = new byte[CopyBlockSize];
        while (zip.GetNextEntry() is { } entry)
        {
            if (EscapesTarget(entry.Name)) continue;
            var directoryPart = entry.Name.Length == 0 ? "" : Path.GetDirectoryName(entry.Name) + Path.DirectorySeparatorChar;
            var filePart = Path.GetFileName(entry.Name);
            Directory.CreateDirectory(TargetDirectory + directoryPart);
            if (filePart.Length == 0) continue;
            var targetFile = TargetDirectory + directoryPart + filePart;
            if (File.Exists(targetFile) && !OverWrite) continue;
            CopyIntoPlace(zip, targetFile, buffer);
        }
    }

    private static string ArchiveBaseName(string fileName, string? zipedFileName)
    {
        if (!string.IsNullOrEmpty(zipedFileName)) return zipedFileName;
        var dot = fileName.LastIndexOf('.');
        if (dot < 0) throw new ArgumentException("文件名没有扩展名, 无法确定压缩文件名: " + fileName, nameof(zipedFileName));
        return fileName[..dot];
    }

    /// <summary>The name after the last separator of either kind, so no directory goes into the entry name.</summary>
    private static string LastComponent(string path) => path[(path.LastIndexOfAny(['\\', '/']) + 1)..];

    /// <summary>Absolute names and ".." components lead outside the target directory.</summary>
    private static bool EscapesTarget(string entryName) =>
        Path.IsPathRooted(entryName) || entryName.StartsWith('\\') || HasDriveLetter(entryName) ||
        entryName.Split('/', '\\').Contains("..");

    private static bool HasDriveLetter(string name) => name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0]);

    /// <summary>
    /// Copies the rest of <paramref name="source"/> into a new file beside <paramref name="target"/> and moves it
    /// into place only when the copy ran to its end (the archive readers check sizes and checksums on the way),
    /// so a failure leaves the old file as it was and no partial file behind.
    /// </summary>
    private static void CopyIntoPlace(Stream source, string target, byte[] buffer)
    {
        var partial = target + "." + Path.GetRandomFileName() + ".part";
        try
        {
            using (var output = new FileStream(partial, FileMode.CreateNew, FileAccess.Write)) CopyBlocks(source, output, buffer);
            File.Move(partial, target, overwrite: true);
        }
        catch
        {
            if (File.Exists(partial)) File.Delete(partial);
            throw;
        }
    }

    private static void CopyBlocks(Stream source, Stream target, byte[] buffer)
    {
        int read;
        while ((read = source.Read(buffer, 0, buffer.Length)) > 0) target.Write(buffer, 0, read);
    }
}
