using CartonCafe.Engine;
using Lib.Scripts;
using Libs.Scripts;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// Taking an offer, for every take button of the shop and of the lobby's offer dialogs: the store sells it (here it
/// grants it at once), and then what the offer changes around it follows: the remove-ads offer takes its row out of
/// every open shop and its icon out of the lobby, the starter pack is marked as taken and its icon goes.
/// </summary>
public static class ShopPurchase
{
    public const string FAILED_FORMAT = "Could not complete the purchase: {0}";

    /// <summary>Takes <paramref name="offer"/> for <paramref name="userData"/>; <paramref name="onGranted"/> runs once it is granted.</summary>
    public static void Take(ShopOffer offer, UserDataSO? userData, Action? onGranted = null)
    {
        if (userData is null)
        {
            Log.Warning($"RedFlag shop offer {offer.productId} taken with no profile; nothing granted");
            return;
        }
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
        Store.instance.Purchase(offer, userData, () =>
        {
            AfterGranted(offer);
            onGranted?.Invoke();
        }, reason =>
        {
            Log.Warning($"Store: {offer.productId} not granted: {reason}");
            ShopToast.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, FAILED_FORMAT, reason));
        });
    }

    private static void AfterGranted(ShopOffer offer)
    {
        switch (offer.kind)
        {
            case ShopOfferKind.RemoveAds:
                GameObject.FindObjectOfType<UILobbyProcess>()?.HideNoAdsPack();
                foreach (var shop in GameObject.FindObjectsOfType<ShopDialog>())
                    if (!shop.IsDestroying && shop.IsDisplayed) shop.DisplayShopItems();
                break;
            case ShopOfferKind.StarterPack:
                // Kept whether or not the lobby is there, so that the pack is never offered again once taken.
                ServiceData.boughtStarterPack = true;
                GameObject.FindObjectOfType<UILobbyProcess>()?.HideStarterPack();
                break;
        }
    }
}
