namespace Yardling.Game.Core.Records;

/// <summary>One coin pack of the store and the money it credits.</summary>
[Serializable]
public class RecordProduct
{
    public string? product_id;
    public Money? money;
}
