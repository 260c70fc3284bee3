using Kestra.Core;
using Kestra.Resources;
using SheepHerd;
using VarnelInteractive.Lumora;

namespace EndToEnd;

/// <summary>The title's two consent dialogues: every control present, named after its field and starting as designed.</summary>
public sealed class ConsentContentTests
{
    [Theory]
    [InlineData(LM_PrivacyConsent.LandscapeTemplatePath)]
    [InlineData(LM_PrivacyConsent.PortraitTemplatePath)]
    public void Both_dialogues_hold_every_control_of_the_consent_step(string path)
    {
        var world = new World().MakeCurrent();
        try
        {
            GameContent.Register();
            var template = ResourceRegistry.LoadTemplate(path);
            Assert.NotNull(template);
            var d = SceneObject.Create(template).Get<ConsentDialogue>()!;

            Assert.Equal(new[] { "PrivacyToggle", "PrivacyText", "PrivacyButton", "ConsentToggle", "ConsentText", "AcceptButton", "CloseButton" },
                new Component?[] { d.PrivacyToggle, d.PrivacyText, d.PrivacyButton, d.ConsentToggle, d.ConsentText, d.AcceptButton, d.CloseButton }
                    .Select(c => c?.Owner.Name));
            Assert.False(d.PrivacyToggle!.IsOn);
            // Consent is only what the player ticks.
            Assert.False(d.ConsentToggle!.IsOn);
            Assert.False(d.AcceptButton!.Interactable);
            Assert.True(d.CloseButton!.Interactable);
            // The policy toggle is what lets the player accept.
            d.PrivacyToggle.IsOn = true;
            Assert.True(d.AcceptButton.Interactable);
        }
        finally
        {
            world.Shutdown();
            ResourceRegistry.Clear();
        }
    }
}
