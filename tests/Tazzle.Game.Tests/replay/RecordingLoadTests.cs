/*
 * Checks that loading a recording either returns its events by frame or throws a
 * RecordingException whose message pins down the fault. Fixture builds one valid ten-line
 * recording in memory, Spoil damages it in a named way, Write puts the lines on disk, and
 * Recording.Load reads the resulting path. The names in Malformed must match the cases in Spoil,
 * and the line numbers in its messages depend on the order of Fixture's lines, so the three have
 * to change together. Files go in a temporary folder that belongs to one test instance.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tazzle.Engine;
using Tazzle.Replay;

namespace Tazzle.Game.Tests.Replay;

/// <summary>
/// A recording is read whole before a replay starts: a file this build cannot replay exactly is refused with one
/// line naming the file, the line and what is wrong on it, and reads are bounded whatever the path names.
/// </summary>
public sealed class RecordingLoadTests : IDisposable
{
    /// <summary>
    /// The hash on the fixture's request line, expected back unchanged after the load. It has 16
    /// hex digits, the length the "request hash" case insists on.
    /// </summary>
    private const string EmptyBodyHash = "e3b0c44298fc1c14";

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder and Dispose
    /// removes only that one.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tazzle-recording-").FullName;

    /// <summary>Each case changes the fixture's lines; the message must contain the text given, line number included.</summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "input.e=Swipe", "line 4: \"e\" is \"Swipe\", not a kind of input" },
        { "input.e=1", "line 4: \"e\" is \"1\", not a kind of input" },
        { "key=Banana", "line 4: \"key\" is \"Banana\", not a key" },
        { "key=7", "line 4: \"key\" is \"7\", not a key" },
        { "text=", "line 4: \"c\" is empty" },
        { "text=ab", "line 4: \"c\" is not one character" },
        { "kind=teleport", "line 2: \"k\" is \"teleport\", which is no kind of event" },
        { "no k", "line 2: no \"k\"" },
        { "dt without s", "line 2: no \"s\"" },
        { "dt.s=-1", "line 2: \"s\" is -1, not a number from 0 to 1" },
        { "dt.s=text", "line 2: \"s\" is \"fast\", not a number" },
        { "dt twice", "line 3: a second frame time in frame 1" },
        { "screen.w=0", "line 3: \"w\" is 0, not a whole number from 1 to 16384" },
        { "screen short safe", "line 3: \"safe\" is not [x, y, width, height]" },
        { "screen without full", "line 3: no \"full\"" },
        { "frame=1.5", "line 2: \"f\" is 1.5, not a frame number" },
        { "frame=\"3\"", "line 2: \"f\" is \"3\", not a frame number" },
        { "frame=-5", "line 5: frame -5 is before the run" },
        { "frame=99", "line 5: frame 99 is after the run's last frame, 3" },
        { "input in frame 0", "line 4: input in frame 0, the boot" },
        { "utc.t huge", "line 5: \"t\" is 1e30, not a whole number" },
        { "second header", "line 2: a second header" },
        { "reply to an unsent request", "line 8: a reply to request 5, which no earlier line sent" },
        { "reply before its request", "line 7: a reply to request 0, which no earlier line sent" },
        { "reply twice", "line 9: a second reply to request 0" },
        { "reply body over the cap", "line 8: the reply body is 1048577 bytes, over the 1024 KiB a live run takes" },
        { "request out of turn", "line 7: request 3 where request 0 comes next" },
        { "request url", "line 7: \"url\" is empty" },
        { "request method", "line 7: \"method\" is \"DELETE\", not a method the reward SDK sends" },
        { "request hash", "line 7: \"bodyHash\" is \"zz\", not 16 hex digits" },
        { "end without report", "line 10: no \"report\"" },
        { "after the end", "line 11: nothing may follow the end of the run" },
        { "not an object", "line 3 is not a JSON object" },
        { "not JSON", "line 3 is not JSON" },
        { "line over 4 MiB", "line 3 is longer than 4 MiB" },
        { "cut short", "has no end of the run" },
        { "header.timeZone", "line 1: \"timeZone\" is not a time zone" },
        { "header.seed", "line 1: \"seed\" is \"x\", not a whole number" },
        { "header.playLevel", "line 1: \"playLevel\" is 0, not a whole number from 1" },
        { "header.think", "line 1: \"think\" is -1, not a positive number of seconds" },
        { "header.switches", "line 1: \"switches\" are not the developer switches" },
        { "header.publishing", "line 1: \"publishing\" are not publishing settings" },
        { "header.prefs", "line 1: the preference \"best\" is none of" },
        { "header.files", "line 1: \"files\" holds \"../settings.json\", which is none of the data folder's files" },
        { "header.errorsAtBoot", "line 1: no \"errorsAtBoot\"" },
    };

    /// <summary>
    /// Recursive because the folder still holds the recordings written, and the FIFO in the test
    /// that makes one.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TheFixture_LoadsWithEveryEventWhereItWasRecorded()
    {
        var recording = Recording.Load(Write(Fixture()));

        // The count comes from the frame on the end line, 3, not from the number of lines.
        Assert.Equal(3, recording.Frames);
        // Exact equality holds because 0.016666668 in the fixture parses to the same float as 1f /
        // 60f.
        Assert.Equal(1f / 60f, recording.FrameTimes[1]);
        Assert.Equal(new RecordedScreen(new WindowShape(540, 960, false), new Rect(0, 0, 540, 960)), recording.Screens[1]);
        Assert.Equal([InputEvent.Down(new(10, 20))], recording.Inputs[2]);
        // The 1 is the frame the request was sent in; its number on the line, "n", is 0.
        Assert.Equal(new RecordedRequest(1, "GET", "http://127.0.0.1:1/timestamp", EmptyBodyHash), Assert.Single(recording.Requests));
        Assert.Equal((2, "init"), Assert.Single(recording.Answers));
        Assert.Equal("{}", recording.Replies[0].Reply.Body);
        // The fixture's one screen line yields both the screen checked above and this window
        // shape, each at frame 1.
        Assert.Equal([(1, new WindowShape(540, 960, false))], recording.Windows);
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedRecording_IsRefusedInOneLineNamingTheLineAndWhatIsWrong(string fault, string message)
    {
        // Fixture returns a new list on each call, so damage done for one case can't reach
        // another.
        var path = Write(Spoil(Fixture(), fault));

        var refused = Assert.Throws<RecordingException>(() => Recording.Load(path));

        Assert.StartsWith(path, refused.Message);
        Assert.Contains(message, refused.Message);
        // The path, the line number and the reason must all fit in one line, even when the fault
        // quotes a value from the file.
        Assert.DoesNotContain('\n', refused.Message);
    }

    [Fact]
    public void AFileThatIsNotARegularFile_IsRefusedWithoutReadingIt()
    {
        var fifo = Path.Combine(dir, "fifo");
        // Waits for mkfifo to exit, since loading before the FIFO exists would meet a missing file
        // instead. The test needs a Unix-like system, for this command and for /dev/zero.
        using (var made = Process.Start("mkfifo", fifo))
        {
            made.WaitForExit();
        }

        // A FIFO would block an open until something wrote to it, /dev/zero would never end.
        Assert.Contains("is a FIFO, not a regular file", Assert.Throws<RecordingException>(() => Recording.Load(fifo)).Message);
        Assert.Contains("is a character device, not a regular file", Assert.Throws<RecordingException>(() => Recording.Load("/dev/zero")).Message);
        Assert.Contains("is a directory, not a regular file", Assert.Throws<RecordingException>(() => Recording.Load(dir)).Message);
        Assert.Contains("cannot read the recording", Assert.Throws<RecordingException>(() => Recording.Load(Path.Combine(dir, "missing.jsonl"))).Message);
        // An empty list makes a file of zero bytes, which has its own message rather than the one
        // for a missing end.
        Assert.Contains("is empty, not a recording", Assert.Throws<RecordingException>(() => Recording.Load(Write([]))).Message);
    }

    /// <summary>A recording of three frames with one event of each kind: header, dt, screen, input, utc, real, request, reply, sdk, end.</summary>
    private static List<string> Fixture()
    {
        var header = new MemoryStream();
        using (var w = new Utf8JsonWriter(header))
        {
            new RecordingHeader { Seed = 4 }.WriteTo(w);
        }

        return
        [
            System.Text.Encoding.UTF8.GetString(header.ToArray()),
            """{"k":"dt","f":1,"s":0.016666668}""",
            """{"k":"screen","f":1,"w":540,"h":960,"safe":[0,0,540,960],"full":false}""",
            """{"k":"input","f":2,"e":"PointerDown","x":10,"y":20}""",
            """{"k":"utc","f":0,"t":638000000000000000}""",
            """{"k":"real","f":0,"s":0.5}""",
            $$"""{"k":"request","f":1,"n":0,"method":"GET","url":"http://127.0.0.1:1/timestamp","bodyHash":"{{EmptyBodyHash}}"}""",
            """{"k":"reply","f":2,"n":0,"ok":true,"code":200,"error":"","body":"{}","tooLarge":false}""",
            """{"k":"sdk","f":2,"answer":"init"}""",
            """{"k":"end","f":3,"report":{"frames":3}}""",
        ];
    }

    /// <summary>
    /// Changes the list it is given and returns that same list. Faults that insert or swap lines
    /// also shift the number the message reports.
    /// </summary>
    private static List<string> Spoil(List<string> lines, string fault)
    {
        // Takes the line number as the messages count it, from 1, and writes the changed object
        // back as one line.
        void Edit(int line, Action<JsonObject> change)
        {
            var json = JsonNode.Parse(lines[line - 1])!.AsObject();
            change(json);
            lines[line - 1] = json.ToJsonString();
        }

        // A valid key press; the key cases swap only the name, so nothing else on the line can be
        // the reason for refusal.
        const string input = """{"k":"input","f":2,"e":"Key","key":"Escape"}""";
        switch (fault)
        {
            case "input.e=Swipe": Edit(4, j => j["e"] = "Swipe"); break;
            // Enum parsing in .NET accepts digits as a value, so a number in quotes has to be
            // refused separately from an unknown name. "key=7" tests the same for keys.
            case "input.e=1": Edit(4, j => j["e"] = "1"); break;
            case "key=Banana": lines[3] = input.Replace("Escape", "Banana"); break;
            case "key=7": lines[3] = input.Replace("Escape", "7"); break;
            case "text=": lines[3] = """{"k":"input","f":2,"e":"Text","c":""}"""; break;
            case "text=ab": lines[3] = """{"k":"input","f":2,"e":"Text","c":"ab"}"""; break;
            case "kind=teleport": Edit(2, j => j["k"] = "teleport"); break;
            case "no k": Edit(2, j => j.Remove("k")); break;
            case "dt without s": Edit(2, j => j.Remove("s")); break;
            case "dt.s=-1": Edit(2, j => j["s"] = -1); break;
            case "dt.s=text": Edit(2, j => j["s"] = "fast"); break;
            case "dt twice": lines.Insert(2, lines[1]); break;
            case "screen.w=0": Edit(3, j => j["w"] = 0); break;
            case "screen short safe": Edit(3, j => j["safe"] = new JsonArray(0, 0, 540)); break;
            case "screen without full": Edit(3, j => j.Remove("full")); break;
            case "frame=1.5": Edit(2, j => j["f"] = 1.5); break;
            case "frame=\"3\"": Edit(2, j => j["f"] = "3"); break;
            case "frame=-5": Edit(5, j => j["f"] = -5); break;
            case "frame=99": Edit(5, j => j["f"] = 99); break;
            case "input in frame 0": Edit(4, j => j["f"] = 0); break;
            // Written as text because the message quotes 1e30 as it stands in the file, and
            // serialising a double would spell it 1E+30. The value is far beyond a 64-bit integer,
            // which ends near 9.2e18.
            case "utc.t huge": lines[4] = """{"k":"utc","f":0,"t":1e30}"""; break;
            case "second header": lines.Insert(1, lines[0]); break;
            case "reply to an unsent request": Edit(8, j => j["n"] = 5); break;
            case "reply before its request": (lines[6], lines[7]) = (lines[7], lines[6]); break;
            case "reply twice": lines.Insert(8, lines[7]); break;
            // (1 << 20) + 1 is 1048577 characters of one byte each, one byte over the 1024 KiB
            // limit.
            case "reply body over the cap": Edit(8, j => j["body"] = new string('x', (1 << 20) + 1)); break;
            case "request out of turn": Edit(7, j => j["n"] = 3); break;
            case "request url": Edit(7, j => j["url"] = ""); break;
            case "request method": Edit(7, j => j["method"] = "DELETE"); break;
            case "request hash": Edit(7, j => j["bodyHash"] = "zz"); break;
            case "end without report": Edit(10, j => j.Remove("report")); break;
            case "after the end": lines.Add(lines[1]); break;
            case "not an object": lines[2] = "[1,2]"; break;
            case "not JSON": lines[2] = "{oops"; break;
            // 4194305 spaces, one byte over 4 MiB. They aren't JSON either, so the expected
            // message also shows that length is judged before content.
            case "line over 4 MiB": lines[2] = new string(' ', (4 << 20) + 1); break;
            // Drops the end line. The expected text has no line number, as the fault is a line
            // that isn't there.
            case "cut short": lines.RemoveAt(lines.Count - 1); break;
            case "header.timeZone": Edit(1, j => j["timeZone"] = "Mars/Olympus"); break;
            case "header.seed": Edit(1, j => j["seed"] = "x"); break;
            case "header.playLevel": Edit(1, j => j["playLevel"] = 0); break;
            case "header.think": Edit(1, j => j["think"] = -1); break;
            case "header.switches": Edit(1, j => j["switches"] = new JsonObject { ["IsEditor"] = "yes" }); break;
            case "header.publishing": Edit(1, j => j["publishing"] = new JsonObject { ["adFill"] = "often" }); break;
            case "header.prefs": Edit(1, j => j["prefs"] = new JsonObject { ["best"] = new JsonObject { ["bool"] = true } }); break;
            // The name climbs out of the data folder, so it must be refused at load.
            case "header.files": Edit(1, j => j["files"] = new JsonObject { ["../settings.json"] = "{}" }); break;
            case "header.errorsAtBoot": Edit(1, j => j.Remove("errorsAtBoot")); break;
            // A name in Malformed without a case here fails its test, instead of loading an
            // undamaged fixture.
            default: throw new ArgumentException($"no such fault: {fault}", nameof(fault));
        }

        return lines;
    }

    /// <summary>
    /// The random name lets one test write several recordings. Each line, the last included, ends
    /// in a newline, except that an empty list gives an empty file rather than a lone newline.
    /// </summary>
    private string Write(List<string> lines)
    {
        var path = Path.Combine(dir, $"run-{Guid.NewGuid():N}.jsonl");
        File.WriteAllText(path, lines.Count == 0 ? "" : string.Join('\n', lines) + "\n");
        return path;
    }
}
