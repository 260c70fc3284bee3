namespace VarnelInteractive.Shared;

/// <summary>Target stores. Member names go to the configuration server as text.</summary>
public enum Platforms
{
    Google = 0,
    Apple = 1,
    Amazon = 2,
    KestraStore = 3,
}
