namespace Yardling.Web.Loop;

/// <summary>Another host of the game plays from the data folder this host was given.</summary>
internal sealed class DataFolderInUseException(string folder, Exception inner)
    : IOException($"The data folder {folder} is in use by another host of the game: stop that one, or give this one another folder with --data.", inner);
