CREATE TABLE world_meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
CREATE TABLE world_competitions (
    id BIGINT PRIMARY KEY, sport_id BIGINT NOT NULL, region_id BIGINT NOT NULL,
    region_name TEXT NOT NULL, name TEXT NOT NULL
);
CREATE TABLE world_teams (id BIGINT PRIMARY KEY, competition_id BIGINT NOT NULL, name TEXT NOT NULL);
CREATE TABLE world_players (
    team_id BIGINT NOT NULL, idx BIGINT NOT NULL, name TEXT NOT NULL, shirt BIGINT NOT NULL, role BIGINT NOT NULL,
    PRIMARY KEY (team_id, idx)
);
CREATE TABLE world_matches (
    id BIGINT PRIMARY KEY,
    sport_id BIGINT NOT NULL,
    competition_id BIGINT NOT NULL,
    home_id BIGINT NOT NULL,
    away_id BIGINT NOT NULL,
    kickoff TEXT NOT NULL,
    phase BIGINT NOT NULL,
    home_score BIGINT NOT NULL,
    away_score BIGINT NOT NULL,
    offered BIGINT NOT NULL,
    state TEXT NOT NULL,
    updated_at TEXT NOT NULL
);
CREATE INDEX ix_world_matches_day ON world_matches(sport_id, kickoff);
CREATE INDEX ix_world_matches_phase ON world_matches(phase, kickoff);
CREATE INDEX ix_world_matches_home ON world_matches(home_id, away_id);
CREATE INDEX ix_world_matches_away ON world_matches(away_id);
