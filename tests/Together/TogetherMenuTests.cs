/*
 * Works the menu's card for playing together by clicks and typed text, with FakeTogether as the
 * connection. Menu registers the fake and opens the card; a test then fills fields and presses
 * buttons, and reads the outcome from the card's labels or from what the fake recorded. The fake
 * goes no further than Hosting or Joining by itself, so tests set Lobby or Ended and step the host
 * once for the card to follow.
 */
using PocketSiege.Game;
using PocketSiege.Game.Content;

namespace PocketSiege.Tests.Together;

/// <summary>The menu's card for playing together, against a fake connection: hosting, joining, what it shows and refuses.</summary>
public class TogetherMenuTests
{
    /// <summary>
    /// Pass a fake prepared beforehand if the card must find something when it opens, such as hosts
    /// nearby. The service has to be set before the click, because without it the button opens no
    /// card.
    /// </summary>
    static (Match m, FakeTogether t) Menu(FakeTogether? together = null)
    {
        var m = Match.At();
        var t = together ?? new FakeTogether();
        m.World.Services.Set<ITogether>(t);
        m.Host.Step();
        m.Click(Widgets.TogetherButton);
        return (m, t);
    }

    static TogetherMenu Card(Match m) => m.Get<TogetherMenu>(Objects.MenuScripts);

    static TextField Field(Match m, string name) => m.Get<TextField>(name);

    /// <summary>Clicks the field, takes off what it holds with Backspace and types the text, as a person would.</summary>
    static void TypeInto(Match m, string field, string text)
    {
        m.Click(field);
        // The length is read once, before the first Backspace shortens the value; an empty field
        // gets no Backspace at all.
        for (int i = Field(m, field).Value.Length; i > 0; i--) m.Key(Key.Backspace);
        // The text passes through the field's own filter, so the field may end up holding less
        // than was typed.
        m.Host.Hand.Type(text);
    }

    [Fact]
    public void Without_playing_together_here_the_button_says_so_and_opens_no_card()
    {
        var m = Match.At();
        m.Click(Widgets.TogetherButton);
        // Confirms the premise: nothing has registered the service in this menu.
        Assert.Null(m.World.Services.Get<ITogether>());
        Assert.Equal(TogetherMenu.NotAvailableText, m.Text(Widgets.TogetherUnavailable));
        Assert.False(m.Shown(Widgets.TogetherCard));
        // The rest of the menu must stay usable after the refusal.
        Assert.True(m.Get<Button>(Widgets.PlayButton).IsActive);
    }

    [Fact]
    public void The_host_opens_the_port_typed_gives_the_address_sees_the_friend_and_starts_the_match_set_up_in_the_menu()
    {
        var (m, t) = Menu();
        Assert.True(m.Shown(Widgets.TogetherCard));
        // the match is set up in the menu as always
        var setting = m.Setting!;
        // These choices come back below as Difficulty 3 and Desert true in the setup that is
        // started.
        setting.trudny();
        setting.mapDesertOn();
        setting.color1player();
        m.Click(Widgets.TogetherHostButton);
        // The field opens filled with the default port and already has the keyboard, with no click
        // on it.
        Assert.Equal(TogetherMenu.DefaultPort.ToString(), Field(m, Widgets.TogetherPortField).Value);
        Assert.True(Field(m, Widgets.TogetherPortField).HasKeyboard);

        TypeInto(m, Widgets.TogetherPortField, "80x8.0");
        Assert.Equal("8080", Field(m, Widgets.TogetherPortField).Value); // digits only
        m.Click(Widgets.TogetherListenButton);
        Assert.Equal([8080], t.Hosted);
        // The fake does not work out its address from the port, so the test supplies it.
        t.Address = "10.0.0.5:8080";
        m.Host.Step();
        Assert.Equal("Give your friend this address: 10.0.0.5:8080", m.Text("togetherAddress"));
        Assert.Equal("Player 2: " + TogetherMenu.WaitingForFriendText, m.Text("togetherPerson2"));
        // The state is still Hosting: with no friend in, there is nobody to start with.
        Assert.False(m.Get<Button>(Widgets.TogetherStartButton).Interactable);

        // Acts as the friend's arrival; the name shown for player 2 is the fake's OtherName.
        t.State = TogetherState.Lobby;
        m.Host.Step();
        Assert.Equal("Player 1 (host): you", m.Text("togetherPerson1"));
        Assert.Equal("Player 2: Sam", m.Text("togetherPerson2"));
        // the friend is told the match as the menu has it
        Assert.Equal(MatchSetup.Of(setting), t.Offered[^1]);
        m.Click(Widgets.TogetherStartButton);
        Assert.Equal([MatchSetup.Of(setting)], t.Started);
        Assert.Equal((3, true), (t.Started[0].Difficulty, t.Started[0].Desert));

        // Leave closes the port, Back then closes the card
        Assert.Equal("Leave", m.Obj(Widgets.TogetherBackButton).FindChild(Widgets.ButtonText)!.Get<Label>()!.Text);
        // One button does two jobs. While a game is open it leaves that game and the card stays;
        // only the next click closes the card.
        m.Click(Widgets.TogetherBackButton);
        Assert.Equal(1, t.Leaves);
        m.Click(Widgets.TogetherBackButton);
        Assert.False(m.Shown(Widgets.TogetherCard));
    }

    /// <summary>
    /// Both ends of the range are allowed, so each is paired with its neighbour just outside: 1024
    /// with 1023, and 65535 with 65536. An empty field counts as a bad port, not as the default.
    /// </summary>
    [Theory]
    [InlineData("1024", 1024)]
    [InlineData("65535", 65535)]
    [InlineData("1023", null)]
    [InlineData("65536", null)]
    [InlineData("0", null)]
    [InlineData("", null)]
    public void A_port_outside_1024_to_65535_is_refused_with_a_line_and_opens_nothing(string typed, int? opened)
    {
        var (m, t) = Menu();
        m.Click(Widgets.TogetherHostButton);
        TypeInto(m, Widgets.TogetherPortField, typed);
        m.Key(Key.Enter); // Enter in the field opens the game as the button does
        // For a refused port the expected list is empty, which shows that Host was not called at
        // all.
        Assert.Equal(opened is int p ? [p] : [], t.Hosted);
        Assert.Equal(opened == null ? TogetherMenu.BadPortText : "", m.Text(Widgets.TogetherStatus));
    }

    [Theory]
    [InlineData("192.168.1.20", "7777", "192.168.1.20", 7777)]
    [InlineData("game-box.local", "9000", "game-box.local", 9000)]
    [InlineData("10.0.0.2:9100", "7777", "10.0.0.2", 9100)] // typed whole, port and all
    [InlineData("[::1]:7000", "7777", "::1", 7000)]
    [InlineData("", "7777", null, 0)]
    [InlineData("a..b", "7777", null, 0)]
    [InlineData("10.0.0.2", "99", null, 0)]
    public void Join_takes_an_address_and_a_port_and_refuses_what_is_no_address_or_port(string address, string port, string? joined, int joinedPort)
    {
        var (m, t) = Menu();
        m.Click(Widgets.TogetherJoinButton);
        // Choosing to join starts one search for hosts nearby, before anything is typed.
        Assert.Equal(1, t.Discovers);
        TypeInto(m, Widgets.TogetherAddressField, address);
        TypeInto(m, Widgets.TogetherJoinPortField, port);
        m.Click(Widgets.TogetherConnectButton);
        if (joined == null)
        {
            Assert.Empty(t.Joined);
            // Either refusal is accepted, so this does not pin down which field is blamed.
            Assert.Contains(m.Text(Widgets.TogetherStatus), new[] { TogetherMenu.BadAddressText, TogetherMenu.BadPortText });
        }
        else Assert.Equal([(joined, joinedPort)], t.Joined);
    }

    [Fact]
    public void The_address_field_takes_letters_digits_dots_colons_and_hyphens_only()
    {
        var (m, _) = Menu();
        m.Click(Widgets.TogetherJoinButton);
        TypeInto(m, Widgets.TogetherAddressField, "my box/10.0.0.1:80;x-y");
        // The space, the slash and the semicolon are dropped and the rest keeps its order; the
        // field does not judge whether the result is an address.
        Assert.Equal("mybox10.0.0.1:80x-y", Field(m, Widgets.TogetherAddressField).Value);
    }

    [Fact]
    public void While_a_field_has_the_keyboard_typing_presses_none_of_the_menus_keys()
    {
        var (m, _) = Menu();
        m.Click(Widgets.TogetherJoinButton);
        Assert.True(Field(m, Widgets.TogetherAddressField).HasKeyboard);
        Assert.False(m.World.Input.IsKeyHeld(Key.A));
        // The key stays down from here to the end of the test, across the steps.
        m.Host.HoldKeys(Key.A);
        m.Host.Step();
        Assert.False(m.World.Input.IsKeyHeld(Key.A));
        m.Key(Key.Escape); // the field lets the keyboard go
        // The same key, never released, is now seen, so it was the field that had kept it from the
        // menu.
        Assert.True(m.World.Input.IsKeyHeld(Key.A));
    }

    [Fact]
    public void A_host_found_nearby_is_listed_newest_first_and_joined_with_a_click()
    {
        var t = new FakeTogether();
        // New hosts are added at the end, so the card has to list from the back to put the newest
        // first.
        t.Found.AddRange(["10.0.0.7:7777", "10.0.0.9:7800"]);
        var (m, _) = Menu(t);
        m.Click(Widgets.TogetherJoinButton);
        var rows = m.World.AllObjects.Where(o => o.Name == Widgets.TogetherFoundRow).ToList();
        // There are three rows for two hosts; the spare one is hidden and is read here as an empty
        // text.
        Assert.Equal(["Join 10.0.0.9:7800", "Join 10.0.0.7:7777", ""],
            rows.Select(r => r.ActiveInTree ? r.FindChild(Widgets.ButtonText)!.Get<Label>()!.Text : ""));
        // The second row is the older host. Its text is split at the colon, so Join gets the
        // address and the port apart.
        rows[1].Get<Button>()!.Click();
        m.Host.Step();
        Assert.Equal([("10.0.0.7", 7777)], t.Joined);
    }

    /// <summary>
    /// These texts belong to the connection, so the card must pass them on without rewording or
    /// shortening them.
    /// </summary>
    [Theory]
    [InlineData("The host plays another build of the game.")]
    [InlineData("The games went out of step at frame 1830")]
    [InlineData("The host refused: a game is already under way.")]
    public void The_connections_own_line_shows_exactly(string status)
    {
        var (m, t) = Menu();
        m.Click(Widgets.TogetherJoinButton);
        (t.State, t.Status) = (TogetherState.Ended, status);
        m.Host.Step();
        Assert.Equal(status, m.Text(Widgets.TogetherStatus));
    }

    [Fact]
    public void The_one_who_joined_sees_the_hosts_choices_and_waits_for_the_host_to_start()
    {
        var (m, t) = Menu();
        m.Click(Widgets.TogetherJoinButton);
        TypeInto(m, Widgets.TogetherAddressField, "10.0.0.5");
        m.Click(Widgets.TogetherConnectButton);
        (t.State, t.HostSetup) = (TogetherState.Lobby, new MatchSetup(2, false, 2, 1));
        m.Host.Step();
        // The setup is put into words: difficulty 2 is Medium, a map that is not desert is forest,
        // and colours 2 and 1 are red and blue.
        Assert.Equal("The host chose: Medium, forest map; colours red and blue", m.Text("togetherSetup"));
        Assert.Equal(TogetherMenu.WaitingForHostText, m.Text("togetherWait"));
        Assert.Equal("Player 1 (host): Sam", m.Text("togetherPerson1"));
        Assert.Equal("Player 2: you", m.Text("togetherPerson2"));
        Assert.False(m.Shown(Widgets.TogetherStartButton));
        // Calls the method past the hidden button: hiding it is not enough, and the card itself
        // must refuse to start for the one who joined.
        m.Get<TogetherMenu>(Objects.MenuScripts).StartMatch();
        Assert.Empty(t.Started);
    }

    [Theory]
    [InlineData(TogetherState.Joining, "Refused by the host: the other game is another build (0.1, protocol 1); this one is 0.2, protocol 2.")]
    [InlineData(TogetherState.Lobby, "The host closed the game.")]
    public void A_lobby_refused_or_ended_goes_back_to_the_first_choice_and_says_why(TogetherState before, string why)
    {
        var (m, t) = Menu();
        m.Click(Widgets.TogetherJoinButton);
        TypeInto(m, Widgets.TogetherAddressField, "10.0.0.5");
        m.Click(Widgets.TogetherConnectButton);
        t.State = before;
        // The card gets a frame in the earlier state, so what follows is a real change from
        // joining or lobby to ended.
        m.Host.Step();
        (t.State, t.Status) = (TogetherState.Ended, why);
        m.Host.Step();
        // The card returns to its first choice and stays open, so the reason can be read there and
        // another try made.
        Assert.Equal(TogetherMenu.View.Choice, Card(m).Showing);
        Assert.True(m.Shown(Widgets.TogetherHostButton) && m.Shown(Widgets.TogetherJoinButton));
        Assert.Equal(why, m.Text(Widgets.TogetherStatus));
        // Back forgets what ended; a new choice starts from there
        m.Click(Widgets.TogetherBackButton);
        // Back calls Leave once and keeps the card open. The fake still holds the old Status, so
        // the blank line shows that the card no longer displays it once the state is Off.
        Assert.Equal(1, t.Leaves);
        Assert.Equal("", m.Text(Widgets.TogetherStatus));
        Assert.True(m.Shown(Widgets.TogetherCard));
    }
}
