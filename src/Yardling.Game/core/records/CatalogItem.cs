namespace Yardling.Game.Core.Records;

/// <summary>One entry of the store catalogue: a product id and the money it credits.</summary>
[Serializable]
public class CatalogItem
{
    public string? id;
    public Money? money;

    public override string ToString() => "{id=" + id + ", money=" + money + "}";
}
