// Prints one fixed greeting line, then exits with code 0.
Console.WriteLine("Hello, World!");
