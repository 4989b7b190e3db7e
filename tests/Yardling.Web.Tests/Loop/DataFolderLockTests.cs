/*
 * Takes and checks the lock on a game's data folder, using real temporary folders, so the file
 * system itself decides the outcome. Take returns a hold that lasts until it is disposed, while
 * CheckFree only looks and throws if the folder cannot be had. The tests cover a second taker, a
 * release, and something other than a plain file standing at the lock file's name: a link, a pipe,
 * a socket or a folder.
 */
using Yardling.Engine.Platform;
using Yardling.Testing;
using Yardling.Web.Loop;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Loop;

public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty folder of
    /// its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("yardling-lock-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already let go of
    /// the locks in the folder.
    /// </summary>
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

    /// <summary>
    /// The two cases differ in what following the link would do: with a target, it would open
    /// somebody's file; without one, it would create a file outside the data folder.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_planted_at_the_lock_file_is_replaced_and_what_it_points_at_is_neither_made_nor_opened(bool targetExists)
    {
        var outside = Directory.CreateTempSubdirectory("yardling-outside-").FullName;
        try
        {
            var target = Path.Combine(outside, "somebody-elses-file");
            if (targetExists)
            {
                File.WriteAllText(target, "not the game's");
            }

            var path = Path.Combine(folder, DataFolderLock.FileName);
            File.CreateSymbolicLink(path, target);

            using var taken = DataFolderLock.Take(folder);

            // A null LinkTarget means the entry at the path is no longer a link, so the hold is on
            // a file in the data folder itself.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(folder));
            // Reads every file in the outside folder: one with its old text if the target existed,
            // none if it did not. A target made through the dangling link would show up as an
            // extra entry.
            Assert.Equal(targetExists ? ["not the game's"] : [], Directory.GetFiles(outside).Select(File.ReadAllText));
            if (targetExists)
            {
                // The file pointed at is not held: another program may still have it for itself.
                using var other = new FileStream(target, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            }
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a socket")]
    public void A_pipe_or_a_socket_left_at_the_lock_files_name_is_replaced_by_the_folders_own_file(string kind)
    {
        var path = Path.Combine(folder, DataFolderLock.FileName);
        if (kind == "a pipe")
        {
            SilentPipe.Make(path);
        }
        else
        {
            LeftSocket.Make(path);
        }

        // Confirms the setup first: without a real pipe or socket at the path, the rest would pass
        // without testing the replacement.
        Assert.Equal(kind, RegularFile.OtherKindAt(path));
        // A leftover pipe or socket does not count as a hold, so the check passes here; the same
        // call throws further down, once the lock is taken.
        DataFolderLock.CheckFree(folder);

        using var taken = DataFolderLock.Take(folder);

        Assert.True(File.Exists(path));
        Assert.Null(RegularFile.OtherKindAt(path));
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.CheckFree(folder));
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(folder));
    }

    [Fact]
    public void A_folder_at_the_lock_files_name_is_named_and_left_with_what_it_holds()
    {
        var inside = Path.Combine(folder, DataFolderLock.FileName, "notes.txt");
        // The parent of the inner file is the lock file's own path, so this makes a folder under
        // that name.
        Directory.CreateDirectory(Path.GetDirectoryName(inside)!);
        File.WriteAllText(inside, "someone's");

        // Both ways in must refuse alike. A folder may hold somebody's files, so unlike a link,
        // pipe or socket it is not replaced.
        var refusals = new[] { Assert.Throws<HostStartException>(() => DataFolderLock.CheckFree(folder)), Assert.Throws<HostStartException>(() => DataFolderLock.Take(folder)) };

        Assert.All(refusals, refused => Assert.StartsWith($"The data folder {folder} holds a folder host.lock, ", refused.Message, StringComparison.Ordinal));
        Assert.Equal("someone's", File.ReadAllText(inside));
    }

    [Fact]
    public void Looking_whether_a_folder_is_free_makes_nothing_and_holds_nothing()
    {
        DataFolderLock.CheckFree(folder);
        Assert.Empty(Directory.GetFileSystemEntries(folder));

        DataFolderLock.Take(folder).Dispose();
        DataFolderLock.CheckFree(folder);

        // Succeeds only if the checks before it kept no hold of their own; otherwise this would
        // throw.
        using var taken = DataFolderLock.Take(folder);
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
