[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Spider.SolverBench")]
