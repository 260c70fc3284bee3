using Kestra.Core;
using VarnelInteractive.Orvane;

namespace SheepHerd.Scenes;

/// <summary>
/// "Your herder" under the name in the player selection, shown while the character on display is the
/// one the next level plays (the choose button is hidden then, so the player still sees why).
/// </summary>
public sealed class HerderBadge : Component
{
    public ORV_PlayerSelection? Selection;
    public SceneObject? Badge;

    protected override void OnLateFrame()
    {
        if (Selection == null || !SceneObject.Live(Badge)) return;
        bool chosen = GameManager.Instance.CurrentPlayer == Selection.currentPlayer && Selection.IsPlayerUnlocked();
        if (Badge!.ActiveSelf != chosen) Badge.SetActive(chosen);
    }
}
