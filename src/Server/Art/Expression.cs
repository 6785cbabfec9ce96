namespace Pelmaviston.Server.Art
{
    /// <summary>The faces the art can make; the first five are the characters' animation states.</summary>
    public enum Expression
    {
        Sad,
        Happy,
        Hey,
        Idle,
        Angry,
        Laugh,
        Love,
        Wow,
    }
}
