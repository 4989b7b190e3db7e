/*
 * Checks RegularFile, which reads a file up to a byte limit and refuses names that hold something
 * else, such as a folder, a pipe or a device. Make builds what a case names, either at the path
 * itself or behind a link into a second folder, and the tests compare what Read or OtherKindAt
 * says of it. FileLinks decides whether a symbolic link or a second hard-linked name is refused or
 * read. Some tests make a system call fail through FailingFileCalls before they read.
 */
using Yardling.Engine.Platform;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Platform;

public sealed class RegularFileTests : IDisposable
{
    /// <summary>How long a read may take on a busy machine before the test takes it to wait on the pipe.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string folder = Directory.CreateTempSubdirectory("yardling-regular-").FullName;

    private readonly string outside = Directory.CreateTempSubdirectory("yardling-outside-").FullName;

    public void Dispose()
    {
        // Static state outlives the instance that xUnit makes for a test case, so it is reset here
        // to keep one test's settings from reaching the next.
        RegularFile.ResetStatics();
        Directory.Delete(folder, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(folder, name);

    [Fact]
    public void A_file_is_read_up_to_its_limit_and_one_byte_more_is_refused()
    {
        var path = PathOf("note");

        // Nothing at the name gives null and not an exception, unlike the refusals below.
        Assert.Null(RegularFile.Read(path, 4, FileLinks.Refused));
        // WriteAllText writes UTF-8 without a byte order mark, so these four characters are
        // exactly the four bytes allowed, and the five below are one too many.
        File.WriteAllText(path, "1234");
        Assert.Equal("1234"u8.ToArray(), RegularFile.Read(path, 4, FileLinks.Refused));
        File.WriteAllText(path, "12345");
        Assert.Equal("it is longer than 4 bytes", Assert.Throws<IOException>(() => RegularFile.Read(path, 4, FileLinks.Refused)).Message);
    }

    [Theory]
    [InlineData("a folder", FileLinks.Followed, "it is a folder, not a plain file")]
    [InlineData("a folder", FileLinks.Refused, "it is a folder, not a plain file")]
    [InlineData("a pipe", FileLinks.Followed, "it is a pipe, not a plain file")]
    [InlineData("a pipe", FileLinks.Refused, "it is a pipe, not a plain file")]
    [InlineData("a link to a device of endless zeros", FileLinks.Followed, "it is a device, not a plain file")]
    [InlineData("a link to a device of endless zeros", FileLinks.Refused, "it is a symbolic link")]
    [InlineData("a link to a pipe", FileLinks.Followed, "it is a pipe, not a plain file")]
    [InlineData("a link to a folder", FileLinks.Followed, "it is a folder, not a plain file")]
    [InlineData("a link to nothing", FileLinks.Followed, "it is a symbolic link to nothing")]
    [InlineData("a link to nothing", FileLinks.Refused, "it is a symbolic link")]
    [InlineData("a link to itself", FileLinks.Followed, "stat failed: Too many levels of symbolic links (error 40)")]
    [InlineData("a link to itself", FileLinks.Refused, "it is a symbolic link")]
    [InlineData("a link to a file", FileLinks.Refused, "it is a symbolic link")]
    [InlineData("a link to a file longer than the limit", FileLinks.Followed, "it is longer than 64 bytes")]
    public async Task What_is_no_plain_file_of_the_limit_is_refused_naming_why_without_waiting_or_reading_on(string what, FileLinks links, string why)
    {
        var path = PathOf("file");
        Make(what, path);

        // Opening a pipe that has no writer can block for good, so the read runs on a pool thread
        // where the test can stop waiting for it. Record.Exception turns the throw into the task's
        // result.
        var read = Task.Run(() => Record.Exception(() => RegularFile.Read(path, 64, links)));
        // A case ending in "pipe" passes the pipe's own path, which for "a link to a pipe" is the
        // target in the outside folder and not the link. The other cases pass the path that is
        // read.
        var refused = await SilentPipe.WaitAsync(what.EndsWith("pipe", StringComparison.Ordinal) ? Pipe(what) : path, read, Patience, "the read");

        // IsType wants exactly IOException, so a derived type such as FileNotFoundException would
        // fail even with the right message.
        Assert.Equal(why, Assert.IsType<IOException>(refused).Message);
    }

    [Fact]
    public void A_link_to_a_file_is_read_through_when_links_are_followed()
    {
        var path = PathOf("file");
        Make("a link to a file", path);

        Assert.Equal("kept elsewhere"u8.ToArray(), RegularFile.Read(path, 64, FileLinks.Followed));
    }

    [Theory]
    [InlineData("nothing", null)]
    [InlineData("a file", null)]
    [InlineData("a link to a file", null)]
    [InlineData("a link to nothing", null)]
    [InlineData("a link to itself", null)]
    [InlineData("a folder", "a folder")]
    [InlineData("a pipe", "a pipe")]
    [InlineData("a link to a pipe", "a pipe")]
    [InlineData("a link to a device of endless zeros", "a device")]
    [InlineData("a link to a folder", "a folder")]
    public void What_holds_no_files_bytes_is_named_and_a_file_or_a_link_to_one_is_not(string what, string? kind)
    {
        var path = PathOf("file");
        Make(what, path);

        // Null covers a plain file, an empty name and a link that leads nowhere, so it means that
        // no other kind was found, not that a file exists.
        Assert.Equal(kind, RegularFile.OtherKindAt(path));
    }

    /// <summary>
    /// NameCount is tried only with links refused, because with links followed the read succeeds in
    /// spite of that failure, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData(FailingFileCalls.FileCall.Look, "no library", FileLinks.Followed)]
    [InlineData(FailingFileCalls.FileCall.Look, "no entry point", FileLinks.Refused)]
    [InlineData(FailingFileCalls.FileCall.NameCount, "no entry point", FileLinks.Refused)]
    [InlineData(FailingFileCalls.FileCall.Open, "an I/O error", FileLinks.Followed)]
    [InlineData(FailingFileCalls.FileCall.Open, "an I/O error", FileLinks.Refused)]
    [InlineData(FailingFileCalls.FileCall.LookOpened, "no library", FileLinks.Refused)]
    public void A_system_that_fails_under_a_read_is_told_as_the_systems_failure_naming_the_file(FailingFileCalls.FileCall call, string failure, FileLinks links)
    {
        var path = PathOf("note");
        File.WriteAllText(path, "the program's own");
        var cause = FailingFileCalls.Failure(failure);
        FailingFileCalls.Use(call, cause);

        // Throws matches the exact type, so the plain IOException used for refusals would not
        // pass: a failing system must be distinguishable from an unsuitable file.
        var told = Assert.Throws<PlatformFileException>(() => RegularFile.Read(path, 64, links));

        Assert.Same(cause, told.InnerException);
        Assert.Contains(path, told.Message, StringComparison.Ordinal);
        Assert.Contains(cause.Message, told.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_system_that_cannot_count_a_files_names_still_reads_a_file_kept_elsewhere()
    {
        var path = PathOf("file");
        Make("a link to a file", path);
        // The count of names matters only when other names are refused, so its failure must not
        // stop a read that follows links.
        FailingFileCalls.Use(FailingFileCalls.FileCall.NameCount, FailingFileCalls.Failure("no entry point"));

        Assert.Equal("kept elsewhere"u8.ToArray(), RegularFile.Read(path, 64, FileLinks.Followed));
    }

    [Fact]
    public void A_file_with_a_second_name_is_refused_as_the_programs_own_and_read_when_kept_elsewhere()
    {
        var path = PathOf("file");
        File.WriteAllText(Path.Combine(outside, "kept"), "kept elsewhere");
        // A hard link is the same file under another name and does not show as a symbolic link.
        // What gives it away is its count of names, two here.
        UnixNames.HardLink(Path.Combine(outside, "kept"), path);

        Assert.Equal("it is a hard link: the file has other names too", Assert.Throws<IOException>(() => RegularFile.Read(path, 64, FileLinks.Refused)).Message);
        Assert.Equal("kept elsewhere"u8.ToArray(), RegularFile.Read(path, 64, FileLinks.Followed));
    }

    [Fact]
    public void What_stands_at_a_name_the_system_cannot_look_at_is_told_as_the_systems_failure()
    {
        var path = PathOf("file");
        Make("a folder", path);
        FailingFileCalls.Use(FailingFileCalls.FileCall.Look, FailingFileCalls.Failure("no library"));

        // The failure is thrown and not returned as null, which a caller would take to mean that
        // no folder, pipe or device stands there.
        Assert.IsType<DllNotFoundException>(Assert.Throws<PlatformFileException>(() => RegularFile.OtherKindAt(path)).InnerException);
    }

    /// <summary>
    /// Tells where a case's pipe stands: at the path itself, or in the outside folder when the path
    /// is a link to it. Make and the refusal test both ask here, so they agree on the place.
    /// </summary>
    private string Pipe(string what) => what == "a pipe" ? PathOf("file") : Path.Combine(outside, "pipe");

    /// <summary>
    /// Puts at the path what the case describes. Link targets go to the outside folder, apart from
    /// the link that points to itself. The texts must match those in the test data word for word,
    /// and a text without a case here throws, so a misspelt one cannot pass as "nothing".
    /// </summary>
    private void Make(string what, string path)
    {
        switch (what)
        {
            case "nothing":
                break;
            case "a file":
                File.WriteAllText(path, "the program's own");
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a pipe":
                SilentPipe.Make(path);
                break;
            case "a link to a device of endless zeros":
                // This device yields zeros without end, so a read that went on to the end of the
                // file would not finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a link to a pipe":
                SilentPipe.Make(Pipe(what));
                File.CreateSymbolicLink(path, Pipe(what));
                break;
            case "a link to a folder":
                File.CreateSymbolicLink(path, outside);
                break;
            case "a link to nothing":
                File.CreateSymbolicLink(path, Path.Combine(outside, "gone"));
                break;
            case "a link to itself":
                // Following this link only leads back to it, so the system gives up with the "too
                // many levels" error, which is number 40 on Linux.
                File.CreateSymbolicLink(path, path);
                break;
            case "a link to a file":
                File.WriteAllText(Path.Combine(outside, "kept"), "kept elsewhere");
                File.CreateSymbolicLink(path, Path.Combine(outside, "kept"));
                break;
            case "a link to a file longer than the limit":
                // One byte over the limit of 64 that the tests pass to Read, since each x takes
                // one byte in UTF-8.
                File.WriteAllText(Path.Combine(outside, "kept"), new string('x', 65));
                File.CreateSymbolicLink(path, Path.Combine(outside, "kept"));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(what), what, "no such case");
        }
    }
}
