[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Spider.SolverBench")]
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Spider.Solver.Tests")]
