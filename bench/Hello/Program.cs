// The least a .NET program does at start: the runtime up, one line out.
Console.WriteLine("hello");
