namespace Sprinter.Bench; static class Program { static void Main() { } }
