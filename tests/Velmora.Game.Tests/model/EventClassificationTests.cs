/*
 * Pins the numbering of Discipline and Gender and the way _Event sorts disciplines into relay,
 * field, stamina, long distance, short sprint and hurdles. A hand-written table checks the
 * instance properties against the static functions, and theories fed by AllDisciplines check rules
 * across the whole enum. The remaining tests cover display names, relay legs and value equality of
 * _Event. GetRelayFormat refills one static list, _Event.format, so a returned format is good only
 * until the next call.
 */
namespace Velmora.Game.Tests.model;

public class EventClassificationTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added discipline reaches the theories below without
    /// editing a list.
    /// </summary>
    public static TheoryData<Discipline> AllDisciplines()
    {
        var data = new TheoryData<Discipline>();
        foreach (var d in Enum.GetValues<Discipline>())
        {
            data.Add(d);
        }
        return data;
    }

    [Fact]
    public void There_are_28_disciplines_numbered_0_to_27_with_60m_last()
    {
        // GetValues returns values in ascending order and repeats a value that two names share, so
        // comparing with 0 to 27 catches gaps, duplicates and extra members at once.
        var values = Enum.GetValues<Discipline>().Select(d => (int)d).ToArray();
        Assert.Equal(Enumerable.Range(0, 28), values);
        Assert.Equal(27, (int)Discipline._60m);
        Assert.Equal(13, (int)Discipline._Medley_relay_2);
        Assert.Equal(19, (int)Discipline.LongJump);
        // sizeof reads the underlying type, so declaring the enum without a byte base would give 4
        // here.
        Assert.Equal(1, sizeof(Gender));
        Assert.Equal(3, (byte)Gender.Mixed);
    }

    // Columns: relay, field, stamina, long distance, short sprint, hurdles, laps.
    [Theory]
    [InlineData(Discipline._100m, false, false, false, false, true, false, 1)]
    [InlineData(Discipline._200m, false, false, false, false, true, false, 1)]
    [InlineData(Discipline._400m, false, false, true, false, false, false, 1)]
    [InlineData(Discipline._400mH, false, false, true, false, false, true, 1)]
    [InlineData(Discipline._110mH, false, false, false, false, true, true, 1)]
    [InlineData(Discipline._100mH, false, false, false, false, true, true, 1)]
    [InlineData(Discipline._800m, false, false, true, true, false, false, 2)]
    [InlineData(Discipline._4x100m, true, false, false, false, true, false, 1)]
    [InlineData(Discipline._4x400m, true, false, true, false, false, false, 1)]
    [InlineData(Discipline._2x2x400m, true, false, true, false, false, false, 1)]
    [InlineData(Discipline._4x800m, true, false, true, true, false, false, 2)]
    [InlineData(Discipline._4x200m, true, false, false, false, true, false, 1)]
    [InlineData(Discipline._Medley_relay_1, true, false, true, true, false, false, 1)]
    [InlineData(Discipline._Medley_relay_2, true, false, true, true, false, false, 1)]
    [InlineData(Discipline._1500m, false, false, true, true, false, false, 4)]
    [InlineData(Discipline._5000m, false, false, true, true, false, false, 1)]
    [InlineData(Discipline._10000m, false, false, true, true, false, false, 1)]
    [InlineData(Discipline._3000mSteepleChase, false, false, true, true, false, false, 1)]
    [InlineData(Discipline._10000mSteepleChase, false, false, true, true, false, false, 1)]
    [InlineData(Discipline.LongJump, false, true, false, false, false, false, 1)]
    [InlineData(Discipline.TripleJump, false, true, false, false, false, false, 1)]
    [InlineData(Discipline.HighJump, false, true, false, false, false, false, 1)]
    [InlineData(Discipline.PoleVault, false, true, false, false, false, false, 1)]
    [InlineData(Discipline.ShotPut, false, true, false, false, false, false, 1)]
    [InlineData(Discipline.Discus, false, true, false, false, false, false, 1)]
    [InlineData(Discipline.Javelin, false, true, false, false, false, false, 1)]
    [InlineData(Discipline.Hammer, false, true, false, false, false, false, 1)]
    [InlineData(Discipline._60m, false, false, false, false, true, false, 1)]
    public void Each_discipline_is_classified_the_same_by_event_and_by_static_function(
        Discipline d, bool relay, bool field, bool stamina, bool longDistance, bool shortSprint, bool hurdles, int laps)
    {
        // The gender stays Women for each row, so the expected flags depend on the discipline
        // alone.
        var ev = new _Event(Gender.Women, d);
        Assert.Equal(relay ? _EventType.Relay : _EventType.Individual, ev.type);
        Assert.Equal(ev.type, _Event.GetEventType(d));
        Assert.Equal(field, ev.isFieldEvent);
        Assert.Equal(field, _Event.CheckIfFieldEvent(d));
        Assert.Equal(stamina, ev.isStaminaEvent);
        Assert.Equal(stamina, _Event.CheckIfStaminaEvent(d));
        Assert.Equal(longDistance, ev.isLogDistanceEvent);
        Assert.Equal(longDistance, _Event.CheckIfLongDistanceEvent(d));
        Assert.Equal(shortSprint, ev.isShortSprint);
        Assert.Equal(hurdles, ev.isHurdlesEvent);
        // Laps are not simply distance divided by 400: 800m gives 2 and 1500m gives 4, yet 5000m
        // and 10000m give 1. 4x800m gives 2, the laps of one leg, not 8.
        Assert.Equal(laps, _Event.GetIntendedLaps(d));
    }

    [Theory]
    [MemberData(nameof(AllDisciplines))]
    public void Track_events_are_either_short_sprints_or_stamina_events_and_long_distance_implies_stamina(Discipline d)
    {
        var ev = new _Event(Gender.Men, d);
        if (ev.isFieldEvent)
        {
            Assert.False(ev.isShortSprint || ev.isStaminaEvent);
        }
        else
        {
            // Exclusive or fails both when the two flags are set and when neither is, so a new
            // track discipline left out of both groups is caught here.
            Assert.True(ev.isShortSprint ^ ev.isStaminaEvent);
        }
        // Written as an implication: 800m is long distance and must also be stamina, while 400m is
        // stamina without being long distance and passes.
        Assert.True(!ev.isLogDistanceEvent || ev.isStaminaEvent);
    }

    [Theory]
    [MemberData(nameof(AllDisciplines))]
    public void Every_discipline_has_a_display_name(Discipline d)
    {
        Assert.False(string.IsNullOrWhiteSpace(DisciplineStrings.strings[d]));
    }

    [Theory]
    [InlineData(Discipline._Medley_relay_1, "Medley Relay 1")]
    [InlineData(Discipline._10000mSteepleChase, "10000m Steelpe Chase")]
    [InlineData(Discipline.Discus, "Discus Throw")]
    [InlineData(Discipline._2x2x400m, "2x2x400m")]
    public void Display_names_are_the_ones_players_know(Discipline d, string name)
    {
        Assert.Equal(name, DisciplineStrings.strings[d]);
    }

    [Fact]
    public void Medley_relay_1_legs_run_400_200_200_800()
    {
        Assert.Equal(
            [Discipline._400m, Discipline._200m, Discipline._200m, Discipline._800m],
            _Event.GetRelayFormat(Discipline._Medley_relay_1));
    }

    [Theory]
    [InlineData(Discipline._4x100m)]
    [InlineData(Discipline._2x2x400m)]
    [InlineData(Discipline._4x800m)]
    [InlineData(Discipline._100m)]
    public void Other_relays_run_their_own_discipline_on_every_leg(Discipline d)
    {
        // _100m is not a relay, yet it also gets four copies of itself, so a format with four
        // entries does not tell a caller that the event is a relay.
        Assert.Equal([d, d, d, d], _Event.GetRelayFormat(d));
    }

    [Fact]
    public void Medley_relay_2_has_no_leg_format_and_is_not_offered()
    {
        // Leaves four legs in the shared list first, so the empty result below shows that the list
        // is cleared and not merely untouched.
        _Event.GetRelayFormat(Discipline._4x100m);
        Assert.Empty(_Event.GetRelayFormat(Discipline._Medley_relay_2));
        Assert.DoesNotContain(Discipline._Medley_relay_2, DisciplineStrings.FinishedDisciplines);
    }

    [Fact]
    public void Every_offered_relay_has_four_legs()
    {
        foreach (var d in DisciplineStrings.FinishedDisciplines.Where(d => _Event.GetEventType(d) == _EventType.Relay))
        {
            // Count is read before the loop asks for the next relay, because that call refills the
            // same list.
            Assert.Equal(4, _Event.GetRelayFormat(d).Count);
        }
    }

    [Fact]
    public void The_relay_format_list_is_shared_so_a_second_call_overwrites_the_first_result()
    {
        var first = _Event.GetRelayFormat(Discipline._Medley_relay_1);
        var second = _Event.GetRelayFormat(Discipline._4x400m);
        Assert.Same(first, second);
        Assert.Same(_Event.format, first);
        // first was fetched for the medley and now reads as four 4x400m legs. A caller that keeps
        // a format across calls has to copy it.
        Assert.Equal([Discipline._4x400m, Discipline._4x400m, Discipline._4x400m, Discipline._4x400m], first);
    }

    [Fact]
    public void Events_are_equal_when_gender_and_discipline_are()
    {
        var a = new _Event(Gender.Men, Discipline._100m);
        Assert.Equal(a, new _Event { gender = Gender.Men, discipline = Discipline._100m });
        Assert.True(a == new _Event(Gender.Men, Discipline._100m));
        Assert.True(a != new _Event(Gender.Women, Discipline._100m));
        Assert.True(a != new _Event(Gender.Men, Discipline._200m));
        // The set keeps one entry only if GetHashCode agrees with Equals, so both have to change
        // together when the comparison changes.
        Assert.Single(new HashSet<_Event> { a, new _Event(Gender.Men, Discipline._100m) });
    }
}
