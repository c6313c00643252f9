/// <summary>The other store's sign-in entry: the same local player as <see cref="XGameCenterWaper"/>.</summary>
public static class XGoogleGameWaper
{
    public const int AUTH_SUCCESS = XGameCenterWaper.AUTH_SUCCESS;
    public const int AUTH_ED = XGameCenterWaper.AUTH_ED;
    public const int AUTH_FAILED = XGameCenterWaper.AUTH_FAILED;

    public static void authenticateGoogle(Action<int, string, string, string>? on_callback) => XGameCenterWaper.Authenticate(on_callback);
}
