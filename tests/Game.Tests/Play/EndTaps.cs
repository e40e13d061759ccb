using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Play;

/// <summary>The player's taps on the level's end screens and dialogs, through the scripted pointer.</summary>
internal static class EndTaps
{
    /// <summary>Seconds for a dialog to fade in and pop every element in (the level-complete dialog's buttons wait for its count).</summary>
    public const float DialogOpen = 2f;

    /// <summary>
    /// After a way out of a level: when it led to the lobby, the lobby's play button (tapped through the pointer)
    /// starts the player's level; a way straight to the level scene needs nothing.
    /// </summary>
    public static void PlayOnFromLobby(this LevelFixture f)
    {
        f.Step(3);
        if (f.Host.Scenes.ActiveSceneName != Main.Scripts.Manager.ScenesManager.LOBBY_SCENE) return;
        f.StepSeconds(0.5f);
        f.Tap(GameObject.FindObjectOfType<Main.Scripts.UIScript.UILobby>()!.playBtn);
        f.Step(3);
    }

    /// <summary>The open dialog of type <typeparamref name="T"/> (one not closing), or null.</summary>
    public static T? Dialog<T>() where T : UIDialog =>
        GameObject.FindObjectsOfType<T>().FirstOrDefault(d => !d.IsClosing && !d.GameObject.IsDestroying);

    /// <summary>Steps until a dialog of type <typeparamref name="T"/> is open, then lets it finish opening.</summary>
    public static T WaitForDialog<T>(this LevelFixture f, float settle = DialogOpen) where T : UIDialog
    {
        f.StepUntil(() => Dialog<T>() is not null, what: typeof(T).Name);
        f.StepSeconds(settle);
        return Dialog<T>()!;
    }

    /// <summary>The out-of-space screen is up and its give-up button has bounced in.</summary>
    public static UIResult WaitForOutOfSpace(this LevelFixture f)
    {
        f.StepUntil(() => f.Scene.result.IsLoseShown, what: "the out-of-space screen");
        f.StepSeconds(f.Scene.result.showDuration + 0.05f);
        return f.Scene.result;
    }

    /// <summary>Give up on the out-of-space screen, and wait for the give-up dialog to open.</summary>
    public static GiveUpDialog GiveUp(this LevelFixture f)
    {
        f.Tap(f.WaitForOutOfSpace().giveUpBtn);
        return f.WaitForDialog<GiveUpDialog>();
    }
}
