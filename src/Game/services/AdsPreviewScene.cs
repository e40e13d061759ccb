using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>
/// The developer scene "AdsPreview": the level scene with its board stuck, so that "Out of space" is open with its
/// revive (a rewarded ad) and its retry (an interstitial), for trying the ads in the window. It plays the player's
/// level, or level 5 (the first with interstitials) when the player is below it. With the environment variable
/// CARTON_CAFE_ADS_PREVIEW set to "interstitial" or "rewarded" it shows that ad as soon as one is loaded.
/// Keys for the developer: I shows an interstitial and W a rewarded ad (whatever the pacing), L makes every load of
/// the café's ad network fail or work again, D every display, B shows or hides the banner.
/// </summary>
public static class AdsPreviewScene
{
    public const string NAME = "AdsPreview";
    public const string SHOW_ENV = "CARTON_CAFE_ADS_PREVIEW";

    public static void Build(Scene scene)
    {
        var assets = GameAssets.Current;
        assets.levelOverride = Math.Max(5, assets.userData.Level);
        // The first launch's tutorial would stand over the stuck board: the preview goes without it (nothing is stored).
        assets.userData.SetHasOpened();
        MainGameScene.Build(scene);
        new GameObject("Ads Preview").AddComponent<StuckBoard>().show = Environment.GetEnvironmentVariable(SHOW_ENV)?.Trim().ToLowerInvariant();
    }

    /// <summary>Once the level is in play: every free cell gets a tray that sorts nothing, and the lose check opens "Out of space".</summary>
    private sealed class StuckBoard : Component
    {
        public string? show;
        private bool _stuck;
        private bool _shown;
        private bool _revived;

        protected override void Update()
        {
            var parts = GameObject.FindObjectOfType<LevelSceneObjects>();
            if (parts is null) return;
            var manager = parts.gameManager;
            if (!_stuck)
            {
                if (manager.State != GameState.InGame || manager.TrayOrderer?.OpenItems().Any() != true) return;
                _stuck = true;
                Fill(parts);
                manager.CheckThenShowLose();
                var revive = parts.screen.loseOverlay.Button("Revive").GetComponent<RectTransform>()!.ScreenRect.Center;
                // Window coordinates (from the top left), for a script that clicks it.
                Log.Info(string.Format(CultureInfo.InvariantCulture, "AdsPreview: out of space; Revive at {0:F0},{1:F0}",
                    revive.X, Screen.Height - revive.Y));
                return;
            }
            if (!_revived && !parts.screen.IsLoseShown && manager.allBases.Any(b => b.State == BaseState.Available))
            {
                _revived = true;
                Log.Info("AdsPreview: revived, " + manager.allBases.Count(b => b.State == BaseState.Available) + " cells free");
            }
            var ads = ADBridge.instance.maxAds;
            DeveloperKeys(ads, parts);
            if (_shown || show is null) return;
            if (show == "interstitial" && ads is { IsInterstitialReady: true })
            {
                _shown = true;
                // Straight to the wrapper: the preview shows the ad whatever the pacing and the player's level say.
                ads.ShowInterstitial("lose_retry", () => Log.Info("AdsPreview: the interstitial closed"));
            }
            else if (show == "rewarded" && ads is { IsRewardedReady: true })
            {
                _shown = true;
                parts.screen.Revive();
            }
        }

        private static void DeveloperKeys(MaxManager? ads, LevelSceneObjects parts)
        {
            if (ads is null) return;
            if (Input.GetKeyDown(Key.I)) ads.ShowInterstitial("lose_retry", () => Log.Info("AdsPreview: the interstitial closed"));
            if (Input.GetKeyDown(Key.W)) parts.screen.Revive();
            if (Input.GetKeyDown(Key.B))
            {
                if (ADBridge.instance.IsBannerShowing) ADBridge.instance.HideBanner();
                else ADBridge.instance.ShowBanner();
            }
            if (ads.network is not LocalAdNetwork network) return;
            if (Input.GetKeyDown(Key.L))
            {
                network.FailLoads = !network.FailLoads;
                Log.Info("AdsPreview: loads " + (network.FailLoads ? "fail" : "work"));
            }
            if (Input.GetKeyDown(Key.D))
            {
                network.FailDisplays = !network.FailDisplays;
                Log.Info("AdsPreview: displays " + (network.FailDisplays ? "fail" : "work"));
            }
        }

        private static void Fill(LevelSceneObjects parts)
        {
            var assets = GameAssets.Current;
            foreach (var cell in parts.gameManager.allBases)
            {
                if (cell.State != BaseState.Available) continue;
                var go = parts.templates.Tray.Instantiate(cell.Transform.Position + assets.gameConfig.trayLandingBaseOffset, Quaternion.Identity, parts.trayContainer);
                go.SetLayerRecursively(GameConstant.DISABLE_NUMBER_LAYER);
                var tray = go.GetComponent<Tray>()!;
                // One cup a tray, neighbours of other colours: nothing sorts and nothing packs.
                var colour = (int)((cell.Coordinate.row + cell.Coordinate.col) % 2 == 0 ? CupType.Cream : CupType.Violet);
                var cups = new Cup[6];
                cups[0] = new Cup(CupState.Occupied, colour);
                for (var i = 1; i < cups.Length; i++) cups[i] = new Cup(CupState.Empty, 0);
                parts.cupSpawner.SpawnCups(go.Transform, cups);
                tray.Initialize(cups, parts.gameManager);
                cell.PutTray(tray);
            }
        }
    }
}
