using Zorbel.Engine;

namespace Zorbel;

/// <summary>The rate button: the app's page in the store that matches the device.</summary>
public class RateScript : Behaviour
{
    protected override void OnPointerDown() => ParentalGate.Ask("rate Zorbel", rate);

    void rate()
    {
        if (Platform.deviceModel.Contains("amazon", StringComparison.OrdinalIgnoreCase))
            Platform.OpenURL(Settings.amazonAppstoreUrl + Platform.AppPackageIdentifier);
        else
            Platform.OpenURL(Settings.StorePage(Platform.AppPackageIdentifier));
    }
}
