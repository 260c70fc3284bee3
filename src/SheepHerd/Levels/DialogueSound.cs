using Kestra.Core;
using VarnelInteractive.Orvane;

namespace SheepHerd.Levels;

/// <summary>Plays a sound of the kit's controller when its dialogue opens (the level's end jingles).</summary>
public sealed class DialogueSound : Component
{
    public SoundType Sound = SoundType.LevelComplete;

    protected override void OnEnabled()
    {
        if (GameManager.Instance.IsSFXControllerAvailable()) ORV_SFXController.Instance!.PlaySingleSFX(Sound);
    }
}
