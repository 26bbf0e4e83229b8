/*
 * Tests the tar and zip helpers against real files, with the command line tools tar, zip and unzip
 * or stored fixtures as the other party. Every test works below its own temporary directory, which
 * Dispose removes. The tar calls report failure by returning false and writing to the log, so
 * those tests read a LogCapture, while the zip calls throw. Several tests put old files in the
 * target first and compare the full directory listing afterwards, which reveals both lost data and
 * leftovers.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using ICSharpCode.SharpZipLib.Tar;
using ICSharpCode.SharpZipLib.Zip;
using Tovra.Host.Util;

namespace Tovra.Tests.Util;

public sealed class ZipUtilTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so no two of them share this
    /// directory.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tovra-zip-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private string PathOf(string relative) => Path.Combine(_root, relative);

    /// <summary>
    /// Creates missing parent directories, replaces an existing file and returns the full path, so
    /// a test can build a tree in single calls.
    /// </summary>
    private string Write(string relative, string content)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    private string MakeDir(string relative) => Directory.CreateDirectory(PathOf(relative)).FullName;

    /// <summary>An archive written by fixtures/make_archives.py.</summary>
    private static string Fixture(string name, [CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "fixtures", name);

    /// <summary>
    /// Lists files and directories by name. The file system promises no order, so the names are
    /// sorted before they are compared.
    /// </summary>
    private static string[] NamesIn(string directory) =>
        [.. Directory.GetFileSystemEntries(directory).Select(entry => Path.GetFileName(entry)!).Order()];

    /// <summary>
    /// Returns the exit code with standard output followed by standard error. Arguments go in as a
    /// list, so one that contains a blank, such as the password "open sesame", stays in one piece.
    /// </summary>
    private static (int Code, string Output) Run(string tool, string workingDirectory, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    // ---- tar ----

    [Fact]
    public void Tar_holds_the_directorys_own_files_only_and_tar_lists_it()
    {
        var src = MakeDir("src");
        Write("src/a.txt", "alpha");
        Write("src/名字.txt", "中文");
        // Lies in a subdirectory and must therefore be missing from the archive.
        Write("src/s/b.txt", "beta");
        var archive = PathOf("out.tar");

        Assert.True(ZipUtil.CreatTarArchive(src, archive));

        // Tar data comes in blocks of 512 bytes, and the file is padded to records of 20 blocks,
        // which is 10240 bytes.
        Assert.Equal(0, File.ReadAllBytes(archive).Length % (20 * 512));
        var (code, listing) = Run("tar", _root, "-tf", archive);
        Assert.Equal(0, code);
        // Reducing entries to their file names keeps the test independent of any directory prefix
        // stored in the archive.
        var names = listing.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Path.GetFileName).Order();
        Assert.Equal(["a.txt", "名字.txt"], names);

        var unpacked = MakeDir("unpacked");
        Assert.True(ZipUtil.UnpackTarFiles(archive, unpacked));
        Assert.Equal("中文", File.ReadAllText(Path.Combine(unpacked, "名字.txt")));
    }

    [Fact]
    public void Tar_replaces_an_existing_output_file()
    {
        var src = MakeDir("src");
        Write("src/a.txt", "alpha");
        // The old file is far longer than the new archive. If it were overwritten without being
        // cut, its tail would remain and the length would stay 100,000 instead of 10,240.
        var archive = Write("out.tar", new string('x', 100_000));

        Assert.True(ZipUtil.CreatTarArchive(src, archive));

        Assert.Equal(20 * 512, new FileInfo(archive).Length);
    }

    [Theory]
    [InlineData(null, "out.tar")]
    [InlineData("", "out.tar")]
    [InlineData("missing", "out.tar")]
    [InlineData("src", "")]
    [InlineData("src", null)]
    public void Tar_with_bad_paths_answers_false(string? srcDir, string? outFile)
    {
        // The directory exists in all rows, so the two rows that name it can fail through the
        // output path alone.
        MakeDir("src");
        // Null and empty text are passed on unchanged. PathOf would turn "" into the root
        // directory and throw on null, and the case would be lost.
        var src = srcDir is null or "" ? srcDir : PathOf(srcDir);
        var output = outFile is null or "" ? outFile : PathOf(outFile);
        using var log = new LogCapture();

        Assert.False(ZipUtil.CreatTarArchive(src, output));

        Assert.Contains("路径错误, srcDir=" + src + ", outFileName = " + output, log.Text);
        Assert.False(File.Exists(PathOf("out.tar")));
    }

    [Fact]
    public void Unpack_is_flat_and_the_last_equal_name_wins()
    {
        Write("pack/x/a.txt", "first");
        Write("pack/y/a.txt", "second");
        Write("pack/y/z/c.txt", "deep");
        var archive = PathOf("made-by-tar.tar");
        // The order of x and y matters: y/a.txt is stored after x/a.txt, and with directories
        // dropped both unpack to a.txt, so "second" has to win.
        Assert.Equal(0, Run("tar", PathOf("pack"), "-cf", archive, "x", "y").Code);
        var target = MakeDir("target");

        Assert.True(ZipUtil.UnpackTarFiles(archive, target));

        Assert.Equal(["a.txt", "c.txt"], Directory.GetFileSystemEntries(target).Select(Path.GetFileName).Order());
        Assert.Equal("second", File.ReadAllText(Path.Combine(target, "a.txt")));
        Assert.Equal("deep", File.ReadAllText(Path.Combine(target, "c.txt")));
    }

    [Fact]
    public void Unpack_skips_entries_named_dot_or_dot_dot()
    {
        var archive = PathOf("dots.tar");
        using (var tar = new TarOutputStream(File.Create(archive), Encoding.UTF8))
        {
            // Flattening leaves "..", "." and "a.txt" as names. The good entry comes last to show
            // that skipping the others does not end the run.
            foreach (var (name, text) in new[] { ("sub/..", "evil"), (".", "evil"), ("x/a.txt", "good") })
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                var entry = TarEntry.CreateTarEntry(name);
                // The size belongs in the header, which PutNextEntry writes, so it has to be set
                // before that call.
                entry.Size = bytes.Length;
                tar.PutNextEntry(entry);
                tar.Write(bytes, 0, bytes.Length);
                tar.CloseEntry();
            }
        }
        // The extra level gives the target a parent that holds nothing else, so a file written
        // through ".." would show up in the listing of deep.
        var target = MakeDir("deep/target");

        Assert.True(ZipUtil.UnpackTarFiles(archive, target));

        Assert.Equal(["a.txt"], Directory.GetFileSystemEntries(target).Select(Path.GetFileName));
        Assert.Equal("good", File.ReadAllText(Path.Combine(target, "a.txt")));
        Assert.Equal(["target"], Directory.GetFileSystemEntries(PathOf("deep")).Select(Path.GetFileName));
    }

    [Fact]
    public void Unpack_failures_answer_false_and_log_the_reason()
    {
        Write("pack/a.txt", "alpha");
        var archive = PathOf("a.tar");
        Assert.Equal(0, Run("tar", PathOf("pack"), "-cf", archive, "a.txt").Code);
        using var log = new LogCapture();

        Assert.False(ZipUtil.UnpackTarFiles(PathOf("nothing.tar"), _root));
        Assert.Contains("源文件不存在 = " + PathOf("nothing.tar"), log.Text);

        Assert.False(ZipUtil.UnpackTarFiles(archive, PathOf("no/such/dir")));
        Assert.Contains("no/such/dir", log.Text);

        // 2048 bytes make four full blocks, so the length is acceptable and it is the header
        // contents that are wrong.
        var damaged = Write("damaged.tar", new string('z', 2048));
        Assert.False(ZipUtil.UnpackTarFiles(damaged, _root));
    }

    [Fact]
    public void Unpack_of_a_whole_archive_written_by_python()
    {
        var target = MakeDir("target");

        Assert.True(ZipUtil.UnpackTarFiles(Fixture("two-files.tar"), target));

        Assert.Equal(["a.txt", "b.bin"], NamesIn(target));
        Assert.Equal("alpha\n", File.ReadAllText(Path.Combine(target, "a.txt")));
        // The cast wraps at 256, so the expected data is the run 0 to 255 repeated 12 times, 3072
        // bytes in all.
        Assert.Equal(Enumerable.Range(0, 3072).Select(i => (byte)i), File.ReadAllBytes(Path.Combine(target, "b.bin")));
    }

    /// <summary>
    /// The second value lists what the target holds afterwards. Entries completed before the cut
    /// stay, so a.txt appears in the first two rows; an empty file yields nothing but the old
    /// b.bin.
    /// </summary>
    public static TheoryData<string, string[]> CutTars => new()
    {
        // b.bin's data stops after 1000 of its 3072 bytes.
        { "cut-inside-entry.tar", ["a.txt", "b.bin"] },
        // Nothing after a.txt: no b.bin header and no end-of-archive blocks.
        { "cut-after-entry.tar", ["a.txt", "b.bin"] },
        { "", ["b.bin"] },
    };

    [Theory]
    [MemberData(nameof(CutTars))]
    public void Unpack_of_a_cut_archive_fails_and_keeps_the_old_file(string fixture, string[] namesAfter)
    {
        var archive = fixture == "" ? Write("zero-bytes.tar", "") : Fixture(fixture);
        var target = MakeDir("target");
        // The old b.bin shows whether a partial entry reaches its final name. Together with the
        // exact listing it also proves that no temporary file is left behind.
        File.WriteAllText(Path.Combine(target, "b.bin"), "old");
        using var log = new LogCapture();

        Assert.False(ZipUtil.UnpackTarFiles(archive, target));

        Assert.Contains("tar 文件不完整 = " + archive, log.Text);
        Assert.Equal(namesAfter, NamesIn(target));
        Assert.Equal("old", File.ReadAllText(Path.Combine(target, "b.bin")));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Unpack_without_a_target_directory_fails_and_writes_nothing(string? unpackDir)
    {
        // Joining an empty directory with an entry name gives a bare file name, which would land
        // in the current directory; the listing before and after rules that out.
        var before = NamesIn(Directory.GetCurrentDirectory());
        using var log = new LogCapture();

        Assert.False(ZipUtil.UnpackTarFiles(Fixture("two-files.tar"), unpackDir!));

        Assert.Contains("解压目录不存在 = ", log.Text);
        Assert.Equal(before, NamesIn(Directory.GetCurrentDirectory()));
    }

    // ---- zip ----

    [Fact]
    public void Zip_name_uses_a_backslash_before_the_base_name()
    {
        var file = Write("d/report.log", "log text");
        var outDir = MakeDir("out");

        ZipUtil.ZipFile(file, outDir, "", 6, 4096, "");

        // The helper joins directory and name with a backslash on every platform. Where that is
        // not a separator, the archive becomes a file called out\report.zip next to the directory
        // out, not inside it.
        var archive = outDir + "\\report.zip";
        Assert.True(File.Exists(archive));
        var (code, listing) = Run("unzip", _root, "-l", archive);
        Assert.Equal(0, code);
        // The blank before the name shows that the entry is stored without its directory.
        Assert.Contains(" report.log", listing);
        Assert.DoesNotContain("/d/", listing);
    }

    [Fact]
    public void Zip_with_a_password_needs_it_to_extract()
    {
        // 16 characters repeated 5000 times make 80,000 bytes. With a copy buffer of 1000 the file
        // needs many reads, and the archive must stay under 8,000 bytes.
        var content = string.Concat(Enumerable.Repeat("0123456789abcdef", 5000));
        var file = Write("data.txt", content);

        ZipUtil.ZipFile(file, _root, "secret", 9, 1000, "pa55");
        var archive = _root + "\\secret.zip";

        var withPassword = MakeDir("with");
        Assert.Equal(0, Run("unzip", withPassword, "-P", "pa55", archive).Code);
        Assert.Equal(content, File.ReadAllText(Path.Combine(withPassword, "data.txt")));

        var wrong = MakeDir("wrong");
        Assert.NotEqual(0, Run("unzip", wrong, "-P", "nope", archive).Code);
        // The tool may leave a damaged file after a wrong password, so the test forbids the right
        // content, not the file.
        Assert.False(File.Exists(Path.Combine(wrong, "data.txt")) && File.ReadAllText(Path.Combine(wrong, "data.txt")) == content);

        Assert.True(new FileInfo(archive).Length < content.Length / 10, "deflate compresses the repeated text");
    }

    [Fact]
    public void Zip_of_a_name_without_extension_needs_an_archive_name()
    {
        var file = Write("README", "text");
        // With an empty archive name the helper derives one from the part before the file's
        // extension, and README has none. An explicit name avoids that step.
        Assert.Throws<ArgumentException>(() => ZipUtil.ZipFile(file, _root, "", 6, 2048, ""));
        ZipUtil.ZipFile(file, _root, "named", 0, 2048, "");
        Assert.True(File.Exists(_root + "\\named.zip"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Zip_rejects_an_empty_copy_buffer(int blockSize)
    {
        var file = Write("a.txt", "alpha");
        Assert.Throws<ArgumentOutOfRangeException>(() => ZipUtil.ZipFile(file, _root, "", 6, blockSize, ""));
    }

    [Fact]
    public void Zip_of_a_missing_file_fails_with_its_name()
    {
        var missing = PathOf("missing.txt");
        var error = Assert.Throws<FileNotFoundException>(() => ZipUtil.ZipFile(missing, _root, "", 6, 2048, ""));
        Assert.Equal("指定要压缩的文件: " + missing + " 不存在!", error.Message);
    }

    [Fact]
    public void Zip_round_trip_through_UnZipFile()
    {
        var file = Write("a.txt", "alpha");
        // A buffer of 3 is smaller than the 5 bytes of "alpha", so the copy loop has to run more
        // than once and handle a short last piece.
        ZipUtil.ZipFile(file, _root, "", 6, 3, "key");
        var target = MakeDir("target");

        ZipUtil.UnZipFile(_root + "\\a.zip", target, "key", true);

        Assert.Equal("alpha", File.ReadAllText(Path.Combine(target, "a.txt")));
    }

    [Fact]
    public void Unzip_extracts_a_tree_made_by_zip()
    {
        Write("tree/top.txt", "top");
        Write("tree/sub/deeper/leaf.txt", "leaf");
        // Holds no files, so it can be restored only from its own directory entry in the archive.
        MakeDir("tree/empty");
        var archive = PathOf("tree.zip");
        Assert.Equal(0, Run("zip", PathOf("tree"), "-r", archive, ".").Code);
        var target = MakeDir("target");

        ZipUtil.UnZipFile(archive, target, "", false);

        Assert.Equal("top", File.ReadAllText(Path.Combine(target, "top.txt")));
        Assert.Equal("leaf", File.ReadAllText(Path.Combine(target, "sub", "deeper", "leaf.txt")));
        Assert.True(Directory.Exists(Path.Combine(target, "empty")));
    }

    [Fact]
    public void Unzip_of_a_password_archive_made_by_zip()
    {
        Write("p/a.txt", "alpha");
        var archive = PathOf("p.zip");
        Assert.Equal(0, Run("zip", PathOf("p"), "-P", "open sesame", archive, "a.txt").Code);

        Assert.ThrowsAny<Exception>(() => ZipUtil.UnZipFile(archive, MakeDir("nopass"), "", true));
        // The wrong password is the first word of the right one, so a password cut at the blank
        // would be noticed.
        Assert.ThrowsAny<Exception>(() => ZipUtil.UnZipFile(archive, MakeDir("wrong"), "open", true));

        var target = MakeDir("target");
        ZipUtil.UnZipFile(archive, target, "open sesame", true);
        Assert.Equal("alpha", File.ReadAllText(Path.Combine(target, "a.txt")));
    }

    [Theory]
    [InlineData(false, "old")]
    [InlineData(true, "new a")]
    public void Unzip_overwrites_only_when_asked(bool overWrite, string expectedA)
    {
        Write("p/a.txt", "new a");
        Write("p/b.txt", "new b");
        var archive = PathOf("p.zip");
        Assert.Equal(0, Run("zip", PathOf("p"), archive, "a.txt", "b.txt").Code);
        var target = MakeDir("target");
        File.WriteAllText(Path.Combine(target, "a.txt"), "old");

        // The target is given with a trailing slash here and without one in the other tests; both
        // forms have to work. b.txt is extracted in either row, so keeping an existing a.txt does
        // not stop the run.
        ZipUtil.UnZipFile(archive, target + "/", "", overWrite);

        Assert.Equal(expectedA, File.ReadAllText(Path.Combine(target, "a.txt")));
        Assert.Equal("new b", File.ReadAllText(Path.Combine(target, "b.txt")));
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("sub/../../evil.txt")]
    [InlineData("/tmp/evil.txt")]
    [InlineData("..\\evil.txt")]
    [InlineData("C:\\evil.txt")]
    public void Unzip_skips_entries_that_leave_the_target(string evilName)
    {
        var archive = PathOf("crafted.zip");
        // Without a name transform the stream does not rewrite the names, so paths such as
        // "../evil.txt" get into the archive as written.
        using (var zip = new ZipOutputStream(File.Create(archive)) { NameTransform = null })
        {
            foreach (var (name, text) in new[] { (evilName, "evil"), ("good.txt", "good") })
            {
                zip.PutNextEntry(new ZipEntry(name));
                var bytes = Encoding.UTF8.GetBytes(text);
                zip.Write(bytes, 0, bytes.Length);
            }
        }
        // Both "../evil.txt" and "sub/../../evil.txt" would end up in deep, one level above the
        // target, where the second listing would find them.
        var target = MakeDir("deep/target");

        ZipUtil.UnZipFile(archive, target, "", true);

        Assert.Equal(["good.txt"], Directory.GetFileSystemEntries(target).Select(Path.GetFileName));
        Assert.Equal(["target"], Directory.GetFileSystemEntries(PathOf("deep")).Select(Path.GetFileName));
        Assert.False(File.Exists("/tmp/evil.txt"));
    }

    /// <summary>
    /// Fixture, password, and the content of a.txt after the failure. The entries are handled one
    /// by one without undoing earlier ones, so the result depends on how far the run got.
    /// </summary>
    public static TheoryData<string, string, string> FailingUnzips => new()
    {
        // The password check fails on the first entry, after its target file would have been opened.
        { "locked.zip", "wrong password", "old a" },
        // a.txt is sound and replaces the old one; b.txt fails its CRC once all its bytes are read.
        { "crc-broken.zip", "", "new a\n" },
    };

    [Theory]
    [MemberData(nameof(FailingUnzips))]
    public void Unzip_that_fails_keeps_the_files_it_did_not_finish(string fixture, string password, string aAfter)
    {
        var target = MakeDir("target");
        File.WriteAllText(Path.Combine(target, "a.txt"), "old a");
        File.WriteAllText(Path.Combine(target, "b.txt"), "old b");

        Assert.Throws<ZipException>(() => ZipUtil.UnZipFile(Fixture(fixture), target, password, true));

        // Besides the two old names nothing may exist, so data of an unfinished entry must be
        // removed when the exception leaves the method.
        Assert.Equal(["a.txt", "b.txt"], NamesIn(target));
        Assert.Equal(aAfter, File.ReadAllText(Path.Combine(target, "a.txt")));
        Assert.Equal("old b", File.ReadAllText(Path.Combine(target, "b.txt")));
    }

    [Fact]
    public void Unzip_of_an_archive_written_by_python_with_the_right_password()
    {
        var target = MakeDir("target");
        File.WriteAllText(Path.Combine(target, "a.txt"), "old a");

        // The same fixture fails in FailingUnzips with another password; here a.txt is replaced
        // and b.txt is newly created.
        ZipUtil.UnZipFile(Fixture("locked.zip"), target, "right password", true);

        Assert.Equal(["a.txt", "b.txt"], NamesIn(target));
        Assert.Equal("new a\n", File.ReadAllText(Path.Combine(target, "a.txt")));
        Assert.Equal("new b\n", File.ReadAllText(Path.Combine(target, "b.txt")));
    }

    [Fact]
    public void Unzip_into_a_missing_directory_fails_with_its_name()
    {
        var missing = PathOf("nowhere");
        // The archive x.zip does not exist either, so the message proves that the target directory
        // is checked first. The type is FileNotFoundException even though a directory is missing.
        var error = Assert.Throws<FileNotFoundException>(() => ZipUtil.UnZipFile(PathOf("x.zip"), missing, "", true));
        Assert.Equal("指定的目录: " + missing + " 不存在!", error.Message);
    }

    [Fact]
    public void Unzip_of_a_damaged_archive_fails()
    {
        // Starts with the signature of a zip entry, so looking at the first four bytes is not
        // enough to reject it.
        var damaged = Write("damaged.zip", "PK\u0003\u0004 not really a zip archive at all");
        Assert.ThrowsAny<Exception>(() => ZipUtil.UnZipFile(damaged, MakeDir("t"), "", true));
    }
}
