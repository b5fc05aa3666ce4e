namespace DiceSiege;

/// <summary>One mediated ad network: named by the SDK, or by its adapter configuration class, with its settings.</summary>
public sealed class MediatedNetwork
{
    public string? NetworkName { get; init; }
    public string? AdapterConfigurationClassName { get; init; }
    public Dictionary<string, string> NetworkConfiguration { get; init; } = new();

    // The settings hold keys: only the names are ever printed.
    public override string ToString() => $"MediatedNetwork({NetworkName ?? AdapterConfigurationClassName})";
}

/// <summary>What the ad-mediation SDK is started with: the app's ad unit and the mediated networks.</summary>
public sealed class MediationSdkConfiguration
{
    public string AdUnitId { get; init; } = "";
    public IReadOnlyList<MediatedNetwork> MediatedNetworks { get; init; } = Array.Empty<MediatedNetwork>();

    public override string ToString() => $"MediationSdkConfiguration({MediatedNetworks.Count} networks)";
}

/// <summary>Names of the networks the stand-in mediation knows.</summary>
public static class MediatedNetworkNames
{
    public const string NetworkOne = "NetworkOne";
    public const string NetworkTwo = "NetworkTwo";
    public const string SocialAudienceNetwork = "SocialAudienceNetwork";
    public const string NetworkThreeAdapter = "NetworkThreeAdapterConfiguration";
    public const string NetworkThreeAdapterAndroid = "com.dicesiege.mediation.adapters.NetworkThreeAdapterConfiguration";
}
