CREATE TABLE world_meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
CREATE TABLE world_competitions (
    id INTEGER PRIMARY KEY, sport_id INTEGER NOT NULL, region_id INTEGER NOT NULL,
    region_name TEXT NOT NULL, name TEXT NOT NULL
);
CREATE TABLE world_teams (id INTEGER PRIMARY KEY, competition_id INTEGER NOT NULL, name TEXT NOT NULL);
CREATE TABLE world_players (
    team_id INTEGER NOT NULL, idx INTEGER NOT NULL, name TEXT NOT NULL, shirt INTEGER NOT NULL, role INTEGER NOT NULL,
    PRIMARY KEY (team_id, idx)
);
CREATE TABLE world_matches (
    id INTEGER PRIMARY KEY,
    sport_id INTEGER NOT NULL,
    competition_id INTEGER NOT NULL,
    home_id INTEGER NOT NULL,
    away_id INTEGER NOT NULL,
    kickoff TEXT NOT NULL,
    phase INTEGER NOT NULL,
    home_score INTEGER NOT NULL,
    away_score INTEGER NOT NULL,
    offered INTEGER NOT NULL,
    state TEXT NOT NULL,
    updated_at TEXT NOT NULL
);
CREATE INDEX ix_world_matches_day ON world_matches(sport_id, kickoff);
CREATE INDEX ix_world_matches_phase ON world_matches(phase, kickoff);
CREATE INDEX ix_world_matches_home ON world_matches(home_id, away_id);
CREATE INDEX ix_world_matches_away ON world_matches(away_id);
