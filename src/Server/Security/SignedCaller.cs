namespace Pelmaviston.Server.Security
{
    /// <summary>
    /// Who signed a request: the device id of the signature, and whether it was signed with the shared salt
    /// (a device the server has given no key yet) rather than with the device's own key.
    /// </summary>
    public sealed record SignedCaller(string DeviceId, bool SaltSigned);
}
