CREATE TABLE cluster_terms (
    id BIGINT PRIMARY KEY CHECK (id = 1),
    term BIGINT NOT NULL,
    holder TEXT NOT NULL,
    taken_at TEXT NOT NULL
);
INSERT INTO cluster_terms (id, term, holder, taken_at) VALUES (1, 0, '', '');
