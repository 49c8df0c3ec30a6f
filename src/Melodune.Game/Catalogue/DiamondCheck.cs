using Melodune.Game.Session;

namespace Melodune.Game.Catalogue;

/// <summary>The first step of every purchase with diamonds: enough, with the wallet's success sound, or not, with its refusal and the buy options.</summary>
internal static class DiamondCheck
{
    public static bool CanPay(Models.Wallet purse, int price)
    {
        var wallet = RunState.Current.wallet.coinsManager;
        if (!purse.CanPay(price))
        {
            wallet?.error?.Play();
            ButtonManager.instance.openBuyOptions();
            return false;
        }
        wallet?.purchased?.Play();
        return true;
    }
}
