/*
 * Plays the picture quiz once in a single scripted run of the app, then judges that run by its
 * screenshots and its printed log. The script does the dragging and takes the screenshots; the
 * asserts run after the app has ended. They sample a card or slot 55 pixels left of and 35 above
 * its drag point, so the card dragged from 440,630 is looked for at 385,595. Sky there means a
 * card lies in that place, and Backdrop that a card's starting place is empty.
 */
namespace Trailbook.Journeys;

/// <summary>
/// A visitor downloads the quiz and drags its picture cards: the roof onto "Roof" stays, the bell onto
/// "Spire" is refused, the spire onto the filled "Roof" and the bell dropped on empty space go back; with every card
/// in its slot, "Well done!" offers another round, which puts the cards back.
/// </summary>
public sealed class MatchingJourneyTests : IDisposable
{
    private const string Sky = "#CFE6F5";
    private const string Backdrop = "#14304A";

    private readonly string _data = Directory.CreateTempSubdirectory("trailbook-matching-journey-").FullName;

    [DisplayFact]
    public async Task A_matching_card_stays_in_its_slot_with_the_correct_sound_and_wrong_filled_and_outside_drops_go_back()
    {
        var run = await AppProcess.RunAsync(_data, """
            wait 1
            click ostrel_quiz
            expect-text ready to download
            click DownloadButton
            expect-scene ostrel_quiz
            wait 0.5
            screenshot 00-lesson
            drag 440,630 100,310
            expect-log Roof takes its card: correct
            wait 0.3
            screenshot 01-correct
            drag 100,630 440,310
            expect-log Spire refuses the card Bell: error
            wait 0.3
            screenshot 02-wrong
            drag 270,630 100,310
            wait 0.3
            drag 100,630 270,800
            wait 0.3
            screenshot 03-filled-and-outside
            drag 100,630 270,310
            drag 270,630 440,310
            expect-text Well done!
            wait 0.3
            screenshot 04-well-done
            click PlayAgainButton
            wait 0.3
            screenshot 05-again
            click HomeButton
            expect-scene Menu0
            quit
            """, "--debug-log");
        run.AssertSucceeded();

        var lesson = run.Screenshot("00-lesson");
        Pixels.Near(lesson, 385, 595, Sky);
        Pixels.Near(lesson, 45, 275, "#44596E", 30);
        // The roof has left its starting place for the slot, so the two places swap: card colour
        // in the slot, bare backdrop where the card lay.
        var correct = run.Screenshot("01-correct");
        Pixels.Near(correct, 45, 275, Sky);
        Pixels.Near(correct, 385, 595, Backdrop);
        var wrong = run.Screenshot("02-wrong");
        Pixels.Near(wrong, 45, 595, Sky);
        Pixels.Near(wrong, 385, 275, "#44596E", 30);
        var last = run.Screenshot("03-filled-and-outside");
        Pixels.Near(last, 45, 595, Sky);
        Pixels.Near(last, 215, 595, Sky);
        Pixels.Near(last, 45, 275, Sky);
        Pixels.Near(last, 215, 765, Backdrop);
        var wellDone = run.Screenshot("04-well-done");
        // The rows work out at 527 and 599, measured from 480, the middle of the 960-pixel-high
        // screen.
        Pixels.Near(wellDone, 90, 480 + 165 - 118, "#2A9D8F");
        Pixels.Near(wellDone, 90, 480 + 165 - 46, "#E76F51");
        Assert.True(Pixels.Detail(wellDone, 80, 330, 380, 50) > 200, "the card's title is drawn");
        var again = run.Screenshot("05-again");
        Pixels.Near(again, 385, 595, Sky);
        Pixels.Near(again, 45, 595, Sky);
        Pixels.Near(again, 215, 595, Sky);
        Pixels.Near(again, 45, 275, "#44596E", 30);
        Assert.DoesNotContain("Roof refuses", run.Output, StringComparison.Ordinal);
        // Three cards are accepted in the round: roof, bell and spire. A refused or returned card
        // that was also logged as taken would raise the count.
        Assert.Equal(3, run.Output.Split('\n').Count(line => line.StartsWith("[Info]", StringComparison.Ordinal) && line.Contains("takes its card", StringComparison.Ordinal)));
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);
}
