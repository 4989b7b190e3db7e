namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The pictures of the README and of docs/ come from the browser tests: run them with
/// YARDLING_DOCS_PICTURES=1 and the pictures are written into the repository's docs folder.
/// Other runs leave docs alone.
/// </summary>
internal static class DocsPictures
{
    public const string Setting = "YARDLING_DOCS_PICTURES";

    public static void SaveWhenAsked(byte[] png, string fileName)
    {
        if (Environment.GetEnvironmentVariable(Setting) != "1")
        {
            return;
        }

        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Yardling.slnx")))
        {
            folder = folder.Parent;
        }

        var docs = Path.Combine(folder?.FullName ?? throw new DirectoryNotFoundException("the repository is not above the tests"), "docs");
        Directory.CreateDirectory(docs);
        File.WriteAllBytes(Path.Combine(docs, fileName), png);
    }
}
