using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>The booster modes of the board's input: the hammer's aim and the swap's two picks.</summary>
public partial class InputHandler
{
    /// <summary>The bar that ends the aim once a booster has been applied.</summary>
    public UIBooster? uiBooster;

    /// <summary>The hammer last swung (until it has gone).</summary>
    public GameObject? LastHammer { get; private set; }

    /// <summary>
    /// The hammer's press: a blocker under the pointer, else a tray on the board, is struck; the hammer is paid for
    /// and the aim ends as it is created, and the strike itself (then the lose check) comes when its head lands.
    /// A press on nothing, or on the level screen's buttons, does nothing and the mode stays.
    /// </summary>
    partial void HandleHammer()
    {
        if (mainCamera is null || Host.Ui.PointerOverUi) return;
        var ray = mainCamera.ScreenPointToRay(Input.MousePosition);
        Action? strike = null;
        Vector3 at = default;
        if (Physics.Raycast(ray, out var hit, RAY_DISTANCE, GameConstant.BLOCKER_LAYER)
            && hit.GameObject.GetComponentInParent<IBlocker>() is { } blocker)
        {
            at = ((Component)blocker).Transform.Position;
            strike = blocker.Destroy;
        }
        else if (Physics.Raycast(ray, out hit, RAY_DISTANCE, GameConstant.DISABLE_LAYER)
                 && hit.GameObject.GetComponentInParent<Tray>() is { } tray && tray.isStatic)
        {
            at = tray.Transform.Position;
            strike = () =>
            {
                if (tray.Exists() && tray.isStatic) tray.DestroyWithEffect();
            };
        }
        if (strike is null) return;
        var manager = gameManager;
        void Strike()
        {
            strike();
            manager?.CheckThenShowLose();
        }
        if (hammerPrefab is null)
        {
            Log.Warning("RedFlag no hammer to swing");
            Strike();
        }
        else
        {
            // The hammer stands off its target by its own offset, turned -45 degrees about the vertical axis.
            LastHammer = hammerPrefab.Instantiate(at, Hammer.SpawnRotation, null);
            if (LastHammer.GetComponent<Hammer>() is { } hammer)
            {
                hammer.Transform.Position = at + hammer.offsetVector;
                hammer.Smash(Strike);
            }
            else Strike();
        }
        userData?.UseBooster((int)BoosterType.Hammer);
        if (uiBooster is not null) uiBooster.ClearView();
        else ChangeMode(InputMode.Normal);
    }

    /// <summary>
    /// The swap's press: picks the tray under the pointer and lifts it (0.8 for the first pick, 1.2 for the second).
    /// The same tray twice keeps one pick; once the second lift ends the two trays trade cells, each landing sorted.
    /// </summary>
    partial void HandleSwap()
    {
        if (mainCamera is null || Host.Ui.PointerOverUi) return;
        if (!Physics.Raycast(mainCamera.ScreenPointToRay(Input.MousePosition), out var hit, RAY_DISTANCE, GameConstant.DISABLE_LAYER)) return;
        var tray = hit.GameObject.GetComponentInParent<Tray>();
        if (tray is null || !tray.isStatic || tray.BasePlatform is null) return;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "RedFlag select swap {0}!", swapCounter));
        if (swapCounter > 1) return;
        swapTrays[swapCounter] = tray;
        swapCounter++;
        if (swapCounter == 2 && swapTrays[0] == tray)
        {
            swapCounter = 1;
            return;
        }
        AudioManager.Instance.PlayBoosterSoundFX(BoosterFX.Swap);
        var pick = swapCounter - 1;
        swapRestHeights[pick] = tray.Transform.Position.Y;
        tray.MoveSwap(tray.Transform.Position.Y + swapPositions[pick], moveDuration, OnSwapLifted);
    }

    private void OnSwapLifted()
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "RedFlag tray move swap {0}!", swapCounter));
        if (swapCounter != 2 || Mode != InputMode.Swap) return;
        if (swapTrays[0] is not { } first || swapTrays[1] is not { } second
            || !first.Exists() || !second.Exists() || !first.isStatic || !second.isStatic
            || first.BasePlatform is not { } cellB || second.BasePlatform is not { } cellA)
        {
            // One of the picks went away meanwhile (packed, or struck): nothing is exchanged or paid.
            uiBooster?.ClearView();
            swapCounter = 0;
            return;
        }
        first.swapMoveTween?.Kill();
        MoveTray(cellA, first, ArrangeCup);
        MoveTray(cellB, second, ArrangeCup);
        userData?.UseBooster((int)BoosterType.Swap);
        // The trays are on their way down to their new cells: leaving the mode must not lower them where they were.
        swapCounter = 0;
        if (uiBooster is not null) uiBooster.ClearView();
        else ChangeMode(InputMode.Normal);
    }
}
