namespace Pelmaviston.Desktop
{
    public static class Program
    {
        public static int Main(string[] args)
        {
            Console.WriteLine("pelmaviston");
            return 0;
        }
    }
}
