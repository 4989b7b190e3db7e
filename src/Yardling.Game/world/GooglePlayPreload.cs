using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Platform;
using Yardling.Engine.Routines;
using Yardling.Engine.Scenes;
using Yardling.Engine.Timing;

namespace Yardling.Game.World;

/// <summary>
/// The boot scene's component. On Android it makes sure the store has delivered the main
/// expansion file (and has it fetched when it has not), polling every half second, then loads
/// the start scene; on every other platform it loads the start scene at once.
/// </summary>
public class GooglePlayPreload : Behaviour
{
    private const float PollSeconds = 0.5f;

    /// <summary>Shown while the scene checks for the expansion file.</summary>
    public GameObject? loadingSign;

    /// <summary>Shown once the fetch has been started or the file has been found.</summary>
    public GameObject? readySign;

    public string nextScene = "start";

    /// <summary>The expansion-file folder as the downloader reported it.</summary>
    public string? expPath;

    /// <summary>Set once the load of the next scene has been started by the polling routine.</summary>
    public bool downloadStarted;

    /// <summary>The application's public key in the store, handed to the downloader before any query.</summary>
    public string publicKey = string.Empty;

    private IExpansionFileDownloader? m_obbDownloader;

    protected override void Start()
    {
        Log.Info("---------- start: " + Time.GameTime.ToString(Time.Culture));
        m_obbDownloader = ExpansionFiles.Downloader;
        m_obbDownloader.SetPublicKey(publicKey);
        if (App.Platform == RuntimePlatform.Android && ExpansionFiles.RunsOnAndroid)
        {
            Log.Info("+++++++ Start preloading");
            Log.Info("expansion folder: " + ExpansionFiles.Folder);
            Log.Info("main expansion file: " + ExpansionFiles.MainFilePath(expPath));
            Log.Info("patch expansion file: " + ExpansionFiles.PatchFilePath(expPath));
            SetSigns(false);
            Preload();
        }
        else
        {
            Log.Info("The expansion-file downloader is needed only on Android devices");
            LoadScene(nextScene);
        }
    }

    private void SetSigns(bool loaded)
    {
        loadingSign.Live()?.SetActive(!loaded);
        readySign.Live()?.SetActive(loaded);
    }

    private void Preload()
    {
        expPath = m_obbDownloader!.GetExpansionFolder();
        if (expPath is null)
        {
            Log.Warning("External storage is not available!");
            return;
        }

        if (m_obbDownloader.GetMainFilePath(expPath) is null)
        {
            SetSigns(true);
            m_obbDownloader.StartFetch();
        }

        StartRoutine(loadLevel());
    }

    private static void LoadScene(string sceneName) => Scenes.LoadScene(sceneName);

    private IEnumerator<object?> loadLevel()
    {
        while (true)
        {
            yield return new WaitSeconds(PollSeconds);
            var mainPath = m_obbDownloader!.GetMainFilePath(expPath);
            Log.Info("waiting: expPath=" + expPath + ", mainPath=" + mainPath);
            if (mainPath is null)
            {
                continue;
            }

            if (!downloadStarted)
            {
                downloadStarted = true;
                Log.Info("downloading: url=" + "file://" + mainPath);
                SetSigns(true);
                LoadScene(nextScene);
            }

            yield break;
        }
    }
}
