Console.WriteLine("Velvet Runway");
