namespace Models
{
    /// <summary>
    /// The device's own request-signing key, handed out once: as the answer of "/user/register", and as an added
    /// member of the "/user/login" answer of an account from before device keys. A secret: never logged or shown.
    /// </summary>
    public class DeviceKeyAnswer
    {
        public string? deviceKey;
    }
}
