using Trailbook.Tracking.TestBed;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Trailbook.Tracking.Tests.TestBed;

/// <summary>Plays every condition once and puts the table in the run's log, where it shows whether or not a test fails.</summary>
public sealed class TestBedRun
{
    public TestBedRun(IMessageSink log)
    {
        using var pages = TestBedPages.Load();
        Scores = ConditionRun.RunAll(Conditions.All, pages);
        Table = TestBedTable.Format(Scores);
        log.OnMessage(new DiagnosticMessage("tracking test bed\n" + Table));
        // The suite's script runs the tests quietly and prints the table from this file after its summary.
        if (Environment.GetEnvironmentVariable(TableFileVariable) is { Length: > 0 } tableFile)
        {
            File.WriteAllText(tableFile, Table);
        }
    }

    public const string TableFileVariable = "TRAILBOOK_TESTBED_TABLE";

    public IReadOnlyList<ConditionScore> Scores { get; }

    public string Table { get; }
}
