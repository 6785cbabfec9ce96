namespace Models
{
    /// <summary>Body of "/user/register" and "/user/change-name".</summary>
    public class RegisterStruct
    {
        public string userName = "";
    }
}
