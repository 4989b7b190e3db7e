/*
 * Checks that AtomicFile.Write either puts the whole new content at the path or leaves the old
 * file as it was, with nothing else left beside it. The tests write through a callback that fills
 * a stream, then look at both the file and the folder listing. xUnit makes a new instance for
 * every test case, so the two temporary folders are fresh each time.
 */
using Yardling.Engine.Platform;

namespace Yardling.Engine.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("yardling-atomic-").FullName;

    private readonly string outside = Directory.CreateTempSubdirectory("yardling-outside-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    [Fact]
    public void A_disk_that_fills_up_mid_write_leaves_the_old_file_and_no_temporary_one()
    {
        var path = Path.Combine(folder, "account.save");
        File.WriteAllText(path, "the old save");

        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            // Some bytes go out before the throw, so the failure meets a half-finished write and
            // not an untouched stream.
            stream.Write("the new sa"u8);
            throw new IOException("No space left on device");
        }));

        Assert.Equal("the old save", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    [Fact]
    public void A_finished_write_replaces_the_file_or_makes_it()
    {
        var path = Path.Combine(folder, "account.save");

        AtomicFile.Write(path, stream => stream.Write("first"u8));
        AtomicFile.Write(path, stream => stream.Write("second"u8));

        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_planted_at_the_temporary_name_is_replaced_and_never_written_through(bool targetExists)
    {
        var path = Path.Combine(folder, "account.save");
        var target = Path.Combine(outside, "somebody-elses-file");
        if (targetExists)
        {
            File.WriteAllText(target, "not the game's");
        }

        // The link stands at the very name the write uses for its temporary file, so plainly
        // opening that name would send the bytes to the target.
        File.CreateSymbolicLink(path + AtomicFile.TemporarySuffix, target);

        AtomicFile.Write(path, stream => stream.Write("the save"u8));

        Assert.Equal("the save", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(folder));
        // Without a target the outside folder must stay empty, because writing through the
        // dangling link would have created the file there.
        Assert.Equal(targetExists ? ["not the game's"] : [], Directory.GetFiles(outside).Select(File.ReadAllText));
    }
}
