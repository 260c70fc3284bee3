using Kestra.Core;

namespace Kestra.UI;

/// <summary>
/// The shared dialog layer of the system's own dialogs: a canvas above every screen and its pop-ups
/// (below covering views, the fade and tools), created on first use and kept across scene loads. Put a
/// dialog under <see cref="Root"/>; while any child of it is active, presses reach nothing below it. Its children survive scene loads with it, so a scene's own dialog should be destroyed
/// or hidden by the scene that opened it.
/// </summary>
public static class ModalLayer
{
    public const int SortOrder = UiLayers.SystemDialogues;
    public const string ObjectName = "ModalLayer";

    static SceneObject? _root;

    public static SceneObject Root
    {
        get
        {
            if (_root != null && _root.IsLive && World.HasCurrent && _root.World == World.Current) return _root;
            var o = new SceneObject(ObjectName);
            var c = o.Add<Canvas>();
            c.IsModalLayer = true;
            c.SortOrder = SortOrder;
            // The system's dialogues keep their size by the window's shorter side, in portrait too.
            c.ScaleMode = CanvasScaleMode.FitTurned;
            o.KeepAcrossSceneLoads();
            _root = o;
            return o;
        }
    }

    public static Canvas Canvas => Root.Get<Canvas>()!;

    /// <summary>True while a dialog (an active child of any modal canvas) is open.</summary>
    public static bool IsOpen => UiSystem.Current?.IsModalOpen ?? false;
}
