using Kestra.Core;

namespace VarnelInteractive.Shared;

/// <summary>
/// The kit's one-of-a-kind components that stay for the whole run: the first to wake becomes the instance
/// and its object survives scene loads; a copy that a later scene brings removes its own object at once.
/// </summary>
internal static class KeptInstance
{
    /// <summary>
    /// On wake: publishes <paramref name="self"/> in <paramref name="instance"/> and keeps its object across
    /// scene loads, answering true; when another live instance is there already, destroys the copy's object
    /// and answers false (the copy then does nothing more).
    /// </summary>
    public static bool Claim<T>(T self, ref T? instance) where T : Component
    {
        if (instance != null && instance.IsLive && instance != self)
        {
            SceneObject.Destroy(self.Owner);
            return false;
        }
        instance = self;
        self.Owner.KeepAcrossSceneLoads();
        return true;
    }

    /// <summary>On removal: clears <paramref name="instance"/> if it is <paramref name="self"/> (a removed copy leaves it alone).</summary>
    public static void Release<T>(T self, ref T? instance) where T : Component
    {
        if (instance == self) instance = null;
    }
}
