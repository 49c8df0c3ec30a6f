CREATE TABLE users (
    id TEXT PRIMARY KEY,
    email TEXT UNIQUE,
    display_name TEXT,
    password_hash TEXT,
    email_verified BOOLEAN NOT NULL,
    anonymous BOOLEAN NOT NULL,
    google_subject TEXT UNIQUE,
    failed_sign_ins INTEGER NOT NULL DEFAULT 0,
    locked_until BIGINT,
    created_at BIGINT NOT NULL
);

CREATE TABLE sessions (
    id TEXT PRIMARY KEY,
    user_id TEXT NOT NULL REFERENCES users (id) ON DELETE CASCADE,
    created_at BIGINT NOT NULL,
    revoked_at BIGINT
);
CREATE INDEX sessions_user ON sessions (user_id);

CREATE TABLE refresh_tokens (
    token_hash TEXT PRIMARY KEY,
    session_id TEXT NOT NULL REFERENCES sessions (id) ON DELETE CASCADE,
    expires_at BIGINT NOT NULL,
    used_at BIGINT
);
CREATE INDEX refresh_tokens_session ON refresh_tokens (session_id);

CREATE TABLE mail_tokens (
    token_hash TEXT PRIMARY KEY,
    user_id TEXT NOT NULL REFERENCES users (id) ON DELETE CASCADE,
    purpose TEXT NOT NULL,
    expires_at BIGINT NOT NULL,
    used_at BIGINT
);
CREATE INDEX mail_tokens_user ON mail_tokens (user_id);

CREATE TABLE user_documents (
    user_id TEXT PRIMARY KEY REFERENCES users (id) ON DELETE CASCADE,
    body TEXT NOT NULL,
    updated_at BIGINT NOT NULL
);

CREATE TABLE scores (
    track_id TEXT NOT NULL,
    mode TEXT NOT NULL,
    user_id TEXT NOT NULL REFERENCES users (id),
    score INTEGER NOT NULL,
    achieved_at BIGINT NOT NULL,
    PRIMARY KEY (track_id, mode, user_id)
);
CREATE INDEX scores_order ON scores (track_id, mode, score DESC, achieved_at, user_id);
CREATE INDEX scores_user ON scores (user_id);

CREATE TABLE score_counts (
    track_id TEXT NOT NULL,
    mode TEXT NOT NULL,
    score INTEGER NOT NULL,
    n BIGINT NOT NULL,
    PRIMARY KEY (track_id, mode, score)
);

CREATE TABLE score_buckets (
    track_id TEXT NOT NULL,
    mode TEXT NOT NULL,
    bucket INTEGER NOT NULL,
    n BIGINT NOT NULL,
    PRIMARY KEY (track_id, mode, bucket)
);

CREATE TABLE rate_windows (
    key TEXT NOT NULL,
    window_start BIGINT NOT NULL,
    n INTEGER NOT NULL,
    PRIMARY KEY (key, window_start)
);
