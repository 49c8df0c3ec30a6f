-- The digest of the token that replaced this one, so that a client that lost the reply can be given it again.
ALTER TABLE refresh_tokens ADD COLUMN successor_hash TEXT;
