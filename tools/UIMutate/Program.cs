using System.Globalization;
using Vorn.UIMutate;

// Mutated UI content through the whole UI path in a real window: the shipped packages' description files and
// pictures (added, every component built, shown and drawn, removed) and a font (checked and, when taken, drawn),
// each case with a few bytes changed, cut or repeated. Run it as a process of its own, so that a native crash shows as its exit status:
//   dotnet run -c Release --project tools/UIMutate -- [--cases N] [--seed S]
var cases = 2000;
var seed = 1;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--cases": cases = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
    }
}
return new MutationRun(seed).Run(cases, Console.Out);
