using Kestra.Net;
using Kestra.Platform;
using VarnelInteractive.Orvane;

namespace VarnelInteractive.Shared;

/// <summary>
/// The form bodies of the five configuration requests, fields in protocol order, numbers as
/// decimal text and enumeration values as their member names. The parameterless forms take their
/// values where the game keeps them: requests 1-3 from the kit settings, 4-5 from the shared
/// project identity.
/// </summary>
public static class ConfigForms
{
    public static FormFields Project(int projectId, string? signature, string? version, Platforms platform) => new FormFields()
        .Add(ConfigProtocol.ProjectIdField, projectId)
        .Add(ConfigProtocol.SignatureField, signature)
        .Add(ConfigProtocol.VersionField, version)
        .Add(ConfigProtocol.PlatformField, platform.ToString());

    public static FormFields Placements(int projectId, string? signature, Platforms platform) => new FormFields()
        .Add(ConfigProtocol.ProjectIdField, projectId)
        .Add(ConfigProtocol.SignatureField, signature)
        .Add(ConfigProtocol.PlatformField, platform.ToString());

    public static FormFields NetworkData(int projectId, string? signature, Platforms platform, Brands brand) => new FormFields()
        .Add(ConfigProtocol.ProjectIdField, projectId)
        .Add(ConfigProtocol.SignatureField, signature)
        .Add(ConfigProtocol.PlatformField, platform.ToString())
        .Add(ConfigProtocol.BrandField, brand.ToString());

    public static FormFields CrossPromoProjects(int projectId, string? signature, Platforms platform, Brands brand, ProjectCategory category) => new FormFields()
        .Add(ConfigProtocol.ProjectIdField, projectId)
        .Add(ConfigProtocol.SignatureField, signature)
        .Add(ConfigProtocol.PlatformField, HouseAdPlatform(platform).ToString())
        .Add(ConfigProtocol.BrandField, brand.ToString())
        .Add(ConfigProtocol.CategoryField, category.ToString());

    /// <summary>One "ProjectId1".."ProjectIdN" field per promoted title in list order, then the signature, platform and count.</summary>
    public static FormFields CrossPromoFiles(IReadOnlyList<int> titles, string? signature, Platforms platform)
    {
        ArgumentNullException.ThrowIfNull(titles);
        var fields = new FormFields();
        for (int i = 0; i < titles.Count; i++) fields.Add(ConfigProtocol.ProjectIdField + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), titles[i]);
        return fields
            .Add(ConfigProtocol.SignatureField, signature)
            .Add(ConfigProtocol.PlatformField, HouseAdPlatform(platform).ToString())
            .Add(ConfigProtocol.CountField, titles.Count);
    }

    // ---- from where the game keeps the values ----

    public static FormFields Project() =>
        Project(ORVSettings.GetProjectID(), ORVSettings.GetSignature(), AppInfo.Version, ORVSettings.GetPlatform());

    public static FormFields Placements() =>
        Placements(ORVSettings.GetProjectID(), ORVSettings.GetSignature(), ORVSettings.GetPlatform());

    public static FormFields NetworkData() =>
        NetworkData(ORVSettings.GetProjectID(), ORVSettings.GetSignature(), ORVSettings.GetPlatform(), ORVSettings.GetBrand());

    public static FormFields CrossPromoProjects() =>
        CrossPromoProjects(SharedUtils.ProjectID, SharedUtils.Signature, SharedUtils.Platform, SharedUtils.Brand, SharedUtils.Category);

    public static FormFields CrossPromoFiles(IReadOnlyList<int> titles) =>
        CrossPromoFiles(titles, SharedUtils.Signature, SharedUtils.Platform);

    // The house-ad service knows the engine maker's store build as the Google build.
    static Platforms HouseAdPlatform(Platforms platform) => platform == Platforms.KestraStore ? Platforms.Google : platform;
}
