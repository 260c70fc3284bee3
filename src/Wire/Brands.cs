namespace VarnelInteractive.Shared;

/// <summary>The publishing labels. Member names go to the configuration server as text.</summary>
public enum Brands
{
    Zanthe = 0,
    Morvik = 1,
    Quellan = 2,
    Tivora = 3,
}
