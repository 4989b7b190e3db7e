using System.Text;
using Yardling.Game.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Accounts;

/// <summary>
/// The save file of a phone harness: written from XML and read back as XML. The game writes its
/// save on the engine's file writer, so the path is handed out once the last save has landed.
/// </summary>
internal static class SaveFile
{
    public static string PathIn(EngineHarness harness) => harness.WrittenFile(Account.FileName);

    public static void WriteXml(EngineHarness harness, string xml) =>
        File.WriteAllText(PathIn(harness), XMLStoreClass.CodeString(xml), new UTF8Encoding(true));

    public static string ReadXml(EngineHarness harness) => XMLStoreClass.DecodeString(File.ReadAllText(PathIn(harness)));
}
