/// <summary>The content asset "VersionAsset": the version of the release that it belongs to.</summary>
public class Version : DataAsset
{
    public string? version;
}
