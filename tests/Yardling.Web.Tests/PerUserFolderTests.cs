using Yardling.Web.Loop;

namespace Yardling.Web.Tests;

/// <summary>No test run reaches the player's own files, whatever host a test starts and however it starts it.</summary>
public sealed class PerUserFolderTests
{
    [Fact]
    public void A_host_told_no_data_folder_would_play_in_the_test_runs_per_user_folder_not_the_players()
    {
        Assert.Equal(PerUserFolder.Game, DataFolder.Default);
    }
}
