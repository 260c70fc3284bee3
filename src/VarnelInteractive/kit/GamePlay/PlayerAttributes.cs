using Kestra.Core;

namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>One playable character of the gameplay controller.</summary>
public sealed class PlayerAttributes
{
    public SceneObject? PlayerObject;

    public string GetPlayerName() => PlayerObject != null ? PlayerObject.Name : "No Player Assigned !";
}
