CREATE TABLE sportsbook_bets (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id INTEGER NOT NULL REFERENCES players(id),
    bet_type INTEGER NOT NULL,
    stake INTEGER NOT NULL CHECK (stake > 0),
    total_price REAL NOT NULL,
    status INTEGER NOT NULL,
    payout INTEGER,
    placed_at TEXT NOT NULL,
    settled_at TEXT
);
CREATE INDEX ix_sportsbook_bets_player ON sportsbook_bets(player_id, id DESC);
CREATE TABLE sportsbook_bet_legs (
    bet_id INTEGER NOT NULL REFERENCES sportsbook_bets(id),
    leg_no INTEGER NOT NULL,
    match_id INTEGER NOT NULL,
    selection_id INTEGER NOT NULL,
    price REAL NOT NULL,
    status INTEGER NOT NULL,
    sport_id INTEGER NOT NULL,
    kickoff TEXT NOT NULL,
    comp_name TEXT NOT NULL,
    market_name TEXT NOT NULL,
    sel_name TEXT NOT NULL,
    home_id INTEGER NOT NULL,
    home_name TEXT NOT NULL,
    away_id INTEGER NOT NULL,
    away_name TEXT NOT NULL,
    PRIMARY KEY (bet_id, leg_no)
);
CREATE INDEX ix_sportsbook_legs_match ON sportsbook_bet_legs(match_id, status);
