using Yardling.Engine.Platform;

namespace Yardling.Engine.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("yardling-atomic-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_disk_that_fills_up_mid_write_leaves_the_old_file_and_no_temporary_one()
    {
        var path = Path.Combine(folder, "account.save");
        File.WriteAllText(path, "the old save");

        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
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
}
