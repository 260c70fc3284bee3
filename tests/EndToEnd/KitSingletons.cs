using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace EndToEnd;

/// <summary>The kit's process-wide state, dropped between tests that build the game in this process.</summary>
static class KitSingletons
{
    public static void Forget()
    {
        SharedUtils.ResetIdentity();
        ORVSettings.ForgetInstance();
        SaveData.Instance = null;
        GameManager.ForgetInstance();
        FadeSystem.ForgetInstance();
        ORV_SFXController.ForgetInstance();
        ORV_InterfaceController.ForgetInstance();
        ORV_StoreManager.ForgetInstance();
        Lumora.ForgetInstance();
        LMSettings.ForgetInstance();
    }
}
