System.Console.WriteLine("parking");
