using HouseMiner.Engine;

namespace HouseMiner.Game.Tests.progression;

internal static class Offers
{
    /// <summary>The line under an offer's button that says why it cannot be taken; empty when it can.</summary>
    public static string Reason(this Button offer) => offer.GetComponent<OfferLook>()!.reason.Text;
}
