namespace Models
{
    /// <summary>Body of "/user/login"; <c>googleId</c> is always sent empty.</summary>
    public class LoginStruct
    {
        public string googleId = "";
    }
}
