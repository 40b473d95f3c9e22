CREATE TABLE tournaments (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    template_key TEXT NOT NULL,
    name TEXT NOT NULL,
    info TEXT NOT NULL,
    type INTEGER NOT NULL,
    start_at TEXT NOT NULL,
    end_at TEXT NOT NULL,
    entry_fee INTEGER NOT NULL CHECK (entry_fee >= 0),
    fee_currency INTEGER NOT NULL,
    prizes TEXT NOT NULL,
    vip_status INTEGER NOT NULL DEFAULT 0,
    paid_at TEXT,
    UNIQUE (template_key, start_at)
);
CREATE INDEX ix_tournaments_unpaid ON tournaments(end_at) WHERE paid_at IS NULL;
CREATE TABLE tournament_entries (
    tournament_id INTEGER NOT NULL REFERENCES tournaments(id),
    player_id INTEGER NOT NULL REFERENCES players(id),
    joined_at TEXT NOT NULL,
    PRIMARY KEY (tournament_id, player_id)
);
CREATE INDEX ix_tournament_entries_player ON tournament_entries(player_id);
CREATE TABLE tournament_prizes (
    tournament_id INTEGER NOT NULL REFERENCES tournaments(id),
    rank INTEGER NOT NULL,
    player_id INTEGER NOT NULL REFERENCES players(id),
    score INTEGER NOT NULL,
    chips INTEGER NOT NULL,
    gems INTEGER NOT NULL,
    vip_coin INTEGER NOT NULL,
    paid_at TEXT NOT NULL,
    PRIMARY KEY (tournament_id, rank)
);
CREATE INDEX IF NOT EXISTS ix_players_level ON players(level DESC, xp DESC, id);
CREATE INDEX IF NOT EXISTS ix_sportsbook_bets_player_placed ON sportsbook_bets(player_id, placed_at);
CREATE INDEX IF NOT EXISTS ix_sportsbook_bets_settled ON sportsbook_bets(settled_at, player_id) WHERE settled_at IS NOT NULL;
