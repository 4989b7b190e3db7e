/*
 * Checks ShortFile.Read with a limit of 4 bytes: a missing file gives null, "1234" comes back
 * whole, and "12345" throws instead of being cut short. A folder at the name throws as well. The
 * tests work in a temporary folder that Dispose deletes.
 */
using Yardling.Engine.Platform;

namespace Yardling.Engine.Tests.Platform;

public sealed class ShortFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("yardling-short-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_short_file_is_read_up_to_its_limit_and_one_byte_more_is_refused()
    {
        var path = Path.Combine(folder, "note");

        Assert.Null(ShortFile.Read(path, 4));
        File.WriteAllText(path, "1234");
        Assert.Equal("1234"u8.ToArray(), ShortFile.Read(path, 4));
        File.WriteAllText(path, "12345");
        Assert.Equal("it is longer than 4 bytes", Assert.Throws<IOException>(() => ShortFile.Read(path, 4)).Message);
    }

    [Fact]
    public void A_folder_at_the_name_is_no_file()
    {
        var path = Path.Combine(folder, "note");
        Directory.CreateDirectory(path);

        Assert.Equal("it is not a plain file", Assert.Throws<IOException>(() => ShortFile.Read(path, 4)).Message);
    }
}
