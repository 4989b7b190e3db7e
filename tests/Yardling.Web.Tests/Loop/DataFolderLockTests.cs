using Yardling.Web.Loop;

namespace Yardling.Web.Tests.Loop;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("yardling-lock-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_folder_one_host_plays_from_is_refused_to_another_naming_the_folder()
    {
        using var first = DataFolderLock.Take(folder);

        var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(folder));

        Assert.Contains(folder, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_is_free_again_once_its_host_lets_it_go()
    {
        DataFolderLock.Take(folder).Dispose();

        using var again = DataFolderLock.Take(folder);

        Assert.True(File.Exists(Path.Combine(folder, DataFolderLock.FileName)));
    }

    [Fact]
    public void Hosts_on_different_folders_do_not_stand_in_each_others_way()
    {
        var other = Directory.CreateTempSubdirectory("yardling-lock-").FullName;
        try
        {
            using var first = DataFolderLock.Take(folder);
            using var second = DataFolderLock.Take(other);
        }
        finally
        {
            Directory.Delete(other, recursive: true);
        }
    }
}
